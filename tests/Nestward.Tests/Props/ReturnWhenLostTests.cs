using System.Numerics;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

public sealed class ReturnWhenLostTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A crate that starts on a ledge, a floor with the lost area on its left half, and
    /// a stand-in for the bug placed where a case wants it.</summary>
    private const string Scene = """
        objects:
          - name: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components: [{ BoxCollider: { size: [40, 1] } }]
          - name: Ledge
            layer: StaticPlatform
            position: [0, 2.75]
            components: [{ BoxCollider: { size: [2, 0.5] } }]
          - name: Crate
            layer: Props
            position: [0, 3.25]
            components:
              - RigidBody: { freeze_rotation: true }
              - BoxCollider: { size: [0.5, 0.5] }
              - ReturnWhenLostScript: { lost_area: [-10, 0, 10, 1], rest_seconds: 2 }
          - name: Bug
            position: [BUGX, 3.5]
        """;

    /// <summary>
    /// Set down on the floor at x (the area is the floor's left half), the crate goes back onto the
    /// ledge after lying still there for the rest time, and not before; elsewhere, or while the
    /// bug stands at its place on the ledge, it stays where it lies.
    /// </summary>
    [Theory]
    [InlineData(-4f, 20f, true)]   // lost, the bug far away
    [InlineData(4f, 20f, false)]   // on the floor but outside the area
    [InlineData(-4f, 0.5f, false)] // lost, but the bug stands where it would come back
    public void A_crate_lying_still_in_the_lost_area_goes_back_once_the_rest_time_is_over(float x, float bugX, bool returns)
    {
        host.LoadSceneFromYaml(Scene.Replace("BUGX", bugX.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        host.Step();
        var crate = host.Get<RigidBody>("Crate");
        var script = host.Get<ReturnWhenLostScript>("Crate");
        crate.Position = new Vector2(x, 0.25f);
        host.StepSeconds(1.5f);
        Assert.Equal(0, script.Returns);
        Assert.Equal(x, crate.Position.X, 0.05f);
        host.StepSeconds(1f);
        Assert.Equal(returns ? 1 : 0, script.Returns);
        Assert.Equal(returns ? new Vector2(0, 3.25f) : new Vector2(x, 0.25f), crate.Position, new ApproxVector(0.1f));
    }

    [Fact]
    public void A_crate_pushed_about_in_the_area_does_not_go_back_until_it_lies_still()
    {
        host.LoadSceneFromYaml(Scene.Replace("BUGX", "20"));
        host.Step();
        var crate = host.Get<RigidBody>("Crate");
        crate.Position = new Vector2(-8f, 0.25f);
        for (int i = 0; i < 150; i++) // three seconds of being shoved along
        {
            crate.Velocity = new Vector2(1.5f, crate.Velocity.Y);
            host.Step();
        }
        Assert.Equal(0, host.Get<ReturnWhenLostScript>("Crate").Returns);
        host.StepSeconds(2.5f);
        Assert.Equal(1, host.Get<ReturnWhenLostScript>("Crate").Returns);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
