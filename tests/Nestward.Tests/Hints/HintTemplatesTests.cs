/*
 * Plays one hand-over between hint marks in a small scene built from the hint_trail, hint_dot and
 * hint_mark templates. Mark1's condition_turn_off entries turn Trail1 off and Mark2 on, so putting
 * the bug on Mark1 should change all three conditions. The test reads the fullfilled flags and the
 * marks' SpriteRenderer state before and after the touch, which covers both the wiring in the YAML
 * and the views that follow it.
 */
using System.Numerics;
using Nestward.Hints;
using Nestward.Platform.Physics;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class HintTemplatesTests
{
    // The gated group as the templates' header describes it: a trail to a mark; touching the
    // mark hides both and shows the next mark.
    private const string Scene = """
        objects:
          - name: LevelManager
            components: [LevelManager]
          - name: Hints
            components: [EnableConditionOnHintActivation]
            children:
              - template: hint_trail
                name: Trail1
                children:
                  - { template: hint_dot, position: [-1, 0.5] }
                  - { template: hint_dot, position: [-0.5, 0.5] }
              - template: hint_mark
                name: Mark1
                set:
                  PaidHintCondition:
                    condition_turn_off:
                      - { target: /Hints/Trail1, component: HintCondition, method: SetFullfilled, argument: false }
                      - { target: /Hints/Mark2, component: PaidHintCondition, method: SetFullfilled, argument: true }
              - template: hint_mark
                name: Mark2
                position: [5, 0]
                set:
                  PaidHintCondition: { fullfilled: false }
          - name: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components: [BoxCollider: { size: [20, 1] }]
          - name: Bug
            tag: Bug
            layer: Bug
            position: [-6, 0.3]
            components: [RigidBody: { freeze_rotation: true }, BoxCollider: { size: [0.6, 0.6] }]
        """;

    [Fact]
    public void Touching_a_mark_of_the_template_group_hides_it_with_its_trail_and_shows_the_next()
    {
        using var host = Hosts.Create();
        // Both indexes count from zero, so [0, 2] is the entry for chamber_1_level_3, the name the
        // scene is loaded under. It is set before the load so that the group starts with the hint
        // already activated.
        GameState.Instance[0, 2].HintActivationState = HintActivationState.Activated;
        host.LoadSceneFromYaml(Scene, "chamber_1_level_3");
        host.StepSeconds(0.5f);
        var trail = host.Get<HintCondition>("Trail1");
        var mark1 = host.Get<PaidHintCondition>("Mark1");
        var mark2 = host.Get<PaidHintCondition>("Mark2");
        Assert.True(trail.fullfilled && mark1.fullfilled && !mark2.fullfilled);
        Assert.True(host.Find("Mark1").GetComponent<Nestward.Platform.Rendering.SpriteRenderer>()!.Enabled);
        Assert.False(host.Find("Mark2").GetComponent<Nestward.Platform.Rendering.SpriteRenderer>()!.Enabled);

        // Mark1 has no position and sits at the origin. The floor's top is at y = 0, so a 0.6 box
        // centred at 0.3 rests on it; Mark2, at x = 5, stays out of reach.
        host.Get<RigidBody>("Bug").Position = new Vector2(0, 0.3f); // on the first mark's spot
        host.Step(3);
        Assert.False(mark1.fullfilled);
        Assert.False(trail.fullfilled);
        Assert.True(mark2.fullfilled);
        Assert.False(host.Find("Mark1").GetComponent<Nestward.Platform.Rendering.SpriteRenderer>()!.Enabled);
        Assert.True(host.Find("Mark2").GetComponent<Nestward.Platform.Rendering.SpriteRenderer>()!.Enabled);
        // Turning a trail off lets the running cycle play out, so IsAnimating is checked only
        // after a further second.
        host.StepSeconds(1f);
        Assert.False(host.Get<DotsAnimationScript>("Trail1").IsAnimating); // its last cycle has finished
    }
}
