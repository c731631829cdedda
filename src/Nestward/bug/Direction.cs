namespace Nestward.Bug;

/// <summary>The held movement direction; its value is used as a sign.</summary>
public enum Direction
{
    Left = -1,
    NotPressed = 0,
    Right = 1,
}
