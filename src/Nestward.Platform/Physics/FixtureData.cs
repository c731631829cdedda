using nkast.Aether.Physics2D.Collision;

namespace Nestward.Platform.Physics;

/// <summary>
/// What the physics layer hangs on an Aether fixture's tag: its collider, and one distance proxy
/// per child shape, built once because Aether copies vertices each time a proxy is made.
/// </summary>
internal sealed class FixtureData
{
    public FixtureData(Collider collider, DistanceProxy[] proxies)
    {
        Collider = collider;
        Proxies = proxies;
    }

    public readonly Collider Collider;
    public readonly DistanceProxy[] Proxies;
}
