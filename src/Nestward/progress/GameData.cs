namespace Nestward.Progress;

/// <summary>
/// All progress and settings, the one record the game keeps between runs. Field order is the
/// save file's member order. A value record whose level table is an array: copying the struct
/// shares the table, so <see cref="Clone"/> makes an independent copy.
/// </summary>
public struct GameData : IEquatable<GameData>
{
    /// <summary>Per-level progress, indexed [room, level].</summary>
    public LevelData[,] levelData;
    public bool musicOn;
    public bool soundsOn;
    public LanguageCode systemLanguage;

    public readonly GameData Clone()
    {
        var copy = this;
        copy.levelData = levelData == null ? null! : (LevelData[,])levelData.Clone();
        return copy;
    }

    public readonly bool Equals(GameData other)
    {
        if (musicOn != other.musicOn || soundsOn != other.soundsOn || systemLanguage != other.systemLanguage) return false;
        if (ReferenceEquals(levelData, other.levelData)) return true;
        if (levelData == null || other.levelData == null) return false;
        if (levelData.GetLength(0) != other.levelData.GetLength(0) || levelData.GetLength(1) != other.levelData.GetLength(1)) return false;
        for (int r = 0; r < levelData.GetLength(0); r++)
            for (int l = 0; l < levelData.GetLength(1); l++)
                if (levelData[r, l] != other.levelData[r, l]) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is GameData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(musicOn, soundsOn, systemLanguage, levelData?.Length ?? 0);

    public static bool operator ==(GameData a, GameData b) => a.Equals(b);
    public static bool operator !=(GameData a, GameData b) => !a.Equals(b);
}
