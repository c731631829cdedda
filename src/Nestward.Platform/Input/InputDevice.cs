namespace Nestward.Platform.Input;

/// <summary>
/// The kind of device that gave the last deliberate input. The mouse and touches count as the
/// keyboard's: they sit on the same desk, and their player reads keys, not pad buttons.
/// </summary>
public enum InputDevice
{
    KeyboardAndMouse,
    Gamepad,
}
