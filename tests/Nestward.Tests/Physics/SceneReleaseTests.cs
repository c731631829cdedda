using System.Numerics;
using System.Runtime.CompilerServices;
using Nestward.Platform.Core;
using Xunit;

namespace Nestward.Tests.Physics;

/// <summary>
/// A scene that is gone must not stay reachable from what outlives it: the physics world (its
/// contact pairs go back to a pool, its fixtures leave free nodes in the broad phase) and the
/// engine's scratch lists. Either one holding on would keep the whole scene, and the sounds and
/// art it refers to, alive.
/// </summary>
public sealed class SceneReleaseTests
{
    [Theory]
    [InlineData(false)] // a box resting on the ground: contact pairs
    [InlineData(true)]  // a box falling through a trigger: trigger pairs
    public void ObjectsOfAnUnloadedSceneAreFreed(bool trigger)
    {
        var f = new PhysicsFixture();
        var gone = Populate(f, trigger);
        f.Run(30);
        f.Engine.Scenes.LoadSceneFrom("next", _ => PhysicsFixture.Ground());
        f.Run(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = gone.Where(w => w.TryGetTarget(out _)).Select(w => { w.TryGetTarget(out var o); return o!.Name; });
        Assert.Empty(kept);
    }

    // Kept out of the test's frame so that no local keeps the objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject>[] Populate(PhysicsFixture f, bool trigger)
    {
        var ground = PhysicsFixture.Ground();
        var box = PhysicsFixture.Box("Box", new Vector2(0, 2), Vector2.One);
        var zone = PhysicsFixture.Box("Zone", new Vector2(0, 0.5f), new Vector2(4, 1), body: null, trigger: trigger);
        var plain = new SceneObject("Plain"); // no physics: the last object destroyed
        return [new(ground), new(box), new(zone), new(plain)];
    }
}
