namespace Nestward.Progress;

/// <summary>The stored progress of one level. Field order is the save file's member order.</summary>
public struct LevelData : IEquatable<LevelData>
{
    public HintActivationState hintActivationState;
    /// <summary>Flies eaten in the kept passing run.</summary>
    public uint flyBonus;
    /// <summary>Seconds from the level's load to reaching the home, in the kept passing run.</summary>
    public float time;
    /// <summary>Kept in the record for its shape; the game computes unlocking instead and leaves it false.</summary>
    public bool isUnlocked;
    public bool isPassed;

    public readonly bool Equals(LevelData other) =>
        hintActivationState == other.hintActivationState && flyBonus == other.flyBonus
        // Bitwise, as the file compares them: the same record gives the same bytes.
        && BitConverter.SingleToInt32Bits(time) == BitConverter.SingleToInt32Bits(other.time)
        && isUnlocked == other.isUnlocked && isPassed == other.isPassed;

    public override readonly bool Equals(object? obj) => obj is LevelData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(hintActivationState, flyBonus, time, isUnlocked, isPassed);

    public static bool operator ==(LevelData a, LevelData b) => a.Equals(b);
    public static bool operator !=(LevelData a, LevelData b) => !a.Equals(b);
}
