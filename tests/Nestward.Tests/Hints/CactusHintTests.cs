using System.Numerics;
using Nestward.Hints;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class CactusHintTests
{
    /// <summary>
    /// The hint's trigger at x = -3 over a floor, the cactus at x = 3. Each object in
    /// <paramref name="drops"/> falls in turn: "apple" through the trigger, "pin" onto the cactus,
    /// "bug" through the trigger.
    /// </summary>
    [Theory]
    [InlineData("bug", true)]
    [InlineData("apple bug", false)]  // an apple on its way to the cactus
    [InlineData("pin bug", false)]    // the cactus is already covered
    [InlineData("bug apple", true)]   // shown stays shown
    public void The_cactus_hint_shows_when_the_bug_comes_while_nothing_covers_the_cactus_and_no_apple_came(string drops, bool shown)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [20, 1] } }]
              - { template: cactus, name: Cactus, position: [3, 0] }
              - name: Hint
                layer: Sensor
                position: [-3, 2]
                components:
                  - BoxCollider: { size: [2, 2], is_trigger: true }
                  - HintConditionCactusNotCoveredLvl8: { cactus: { path: /Cactus, component: CactusScript } }
            """);
        host.Step();
        int n = 0;
        foreach (var what in drops.Split(' '))
        {
            var o = new Nestward.Platform.Core.SceneObject(what + n++) { Layer = host.Engine.Settings.LayerIndex("Props"), Tag = what == "bug" ? "Bug" : "CactusAim" };
            o.Transform.LocalPosition = new Vector3(what == "pin" ? 3 : -3, 4, 0);
            o.AddComponent<RigidBody>();
            o.AddComponent<CircleCollider>().Radius = 0.3f;
            host.Step(60);
        }
        Assert.Equal(drops.Contains("pin") ? 1 : 0, host.Get<CactusScript>("Cactus").objectsPinned);
        Assert.Equal(shown, host.Get<HintConditionCactusNotCoveredLvl8>("Hint").fullfilled);
    }
}
