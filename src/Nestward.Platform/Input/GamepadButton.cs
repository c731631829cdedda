namespace Nestward.Platform.Input;

/// <summary>Gamepad buttons by position, not by label: South is A on most pads.</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, Start, Select,
    Count,
}
