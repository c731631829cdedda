using System.Numerics;

namespace Nestward.Platform.Core;

/// <summary>
/// The one source of random choices in a run of a scene: <see cref="Engine.Random"/>. The
/// engine reseeds it from the scene's name at every load that replaces the scenes, so a level
/// draws the same numbers in the same order on every run, and a recorded solution replays the
/// same pillows and fragments. Game code must draw only from here (never from
/// <see cref="System.Random"/>, whose sequence is neither fixed across .NET versions nor tied
/// to the level), and must draw in a fixed order: from hooks and routines, not from draw calls.
/// A 64-bit xorshift* generator: small, allocation-free and the same on every machine.
/// </summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(ulong seed = 1) => Reseed(seed);

    /// <summary>The seed the current sequence started from.</summary>
    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        // Zero is the one state xorshift never leaves; mixing the seed first also spreads
        // neighbouring seeds apart.
        state = Mix(seed) | 1;
    }

    /// <summary>A seed that depends only on the text, the same in every process (unlike string.GetHashCode).</summary>
    public static ulong SeedFrom(string text)
    {
        ulong h = 14695981039346656037UL; // FNV-1a, 64 bits
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max); min when they are equal.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A point on the unit sphere, uniform: a fixed axis turned by a uniformly random rotation.</summary>
    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float angle = Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
