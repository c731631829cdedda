namespace Nestward.Progress;

/// <summary>The state of a level's hint; stored as its 32-bit unsigned value.</summary>
public enum HintActivationState : uint
{
    /// <summary>No hint has been taken for this level yet.</summary>
    NotPurchased = 0,
    /// <summary>A hint was taken for this level and is switched off.</summary>
    NotActivated = 1,
    /// <summary>A hint was taken and is switched on: the level's hint marks show.</summary>
    Activated = 2,
}
