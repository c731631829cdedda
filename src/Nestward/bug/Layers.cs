namespace Nestward.Bug;

/// <summary>
/// Physics layer masks (bit n = layer n of content/settings.yaml, under the same name; a test
/// holds the two to each other) and the combinations the bug's rules use.
/// </summary>
public enum Layers
{
    None = 0,
    StaticPlatform = 256,
    Bug = 512,
    SimpleDynamicPlatform = 2048,
    InclinePlatform = 4096,
    SlipperPlatform = 8192,
    ImpulseDynamicPlatform = 16384,
    /// <summary>Counts for grounding and jumping, with no priority of its own.</summary>
    PlainPlatform = 32768,
    SuppressJumpPlatform = 65536,
    DynamicPlatform = 18432,
    CanJumpPlatform = 55552,
    AllPlatforms = 129280,
}
