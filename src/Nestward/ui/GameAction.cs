namespace Nestward.UI;

/// <summary>What a key can be bound to on the desktop.</summary>
public enum GameAction
{
    Left,
    Right,
    Jump,
    Back,
    Restart,
}
