namespace Nestward.Platform.UI;

/// <summary>What a mouse button did in this frame.</summary>
public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }
