using System.Numerics;
using Nestward.Bug;
using Nestward.Props;
using Nestward.Tests.Bug;

namespace Nestward.Tests.Props;

public sealed class HeavyZoneTests
{
    [Fact]
    public void The_zone_mass_holds_through_landings_inside_and_leaving_restores_the_configured_mass()
    {
        const float configured = 1.5f;
        using var f = new BugFixture(bugAt: new Vector2(0, 2), build: f =>
        {
            f.Body.Mass = configured;
            f.Ground(width: 20, x: -9);
            f.Ground(width: 20, x: 11, name: "Plate");
            f.Box("Zone", new Vector2(0, 2), new Vector2(6, 6), layer: "Sensor", trigger: true).AddComponent<BugToTheCactusScript>();
        });
        // The bug falls into the zone and lands on the floor inside: a contact begins after the zone's entry.
        f.Settle();
        Assert.True(f.Bug.isGrounded);
        Assert.Equal(BugToTheCactusScript.HeavyMass, f.Body.Mass);
        // Walking onto the next plate inside the zone begins a new contact.
        f.Press(Direction.Right);
        f.StepUntil(() => f.BugObject.Transform.Position.X > 2f, 400);
        Assert.Equal(BugToTheCactusScript.HeavyMass, f.Body.Mass);
        f.StepUntil(() => f.BugObject.Transform.Position.X > 4f, 400);
        f.Step(5);
        Assert.Equal(configured, f.Body.Mass);
    }
}
