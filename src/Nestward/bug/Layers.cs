namespace Nestward.Bug;

/// <summary>
/// Physics layer masks (bit n = layer n of content/settings.yaml) and the combinations the
/// bug's rules use. Layer 15 has no name of its own: a platform that counts for grounding and
/// jumping with no priority.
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
    SuppressJumpPlatform = 65536,
    DynamicPlatform = 18432,
    CanJumpPlatform = 55552,
    AllPlatforms = 129280,
}
