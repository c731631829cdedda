/*
 * Checks when a hint mark tied to the kitchen cupboard goes off: through the bug resting in it,
 * through the cupboard being propped, or on being turned on too late. Setup builds one scene for
 * all tests, and its flags choose the cookie, the mark's starting state and the completion option.
 * Tests that are about propping alone deactivate the bug first, so that it cannot be the cause.
 */
using Nestward.Devices;
using Nestward.Hints;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

/// <summary>The kitchen cupboard on a floor, a mark whose trigger holds a resting bug, and optionally a cookie dropped at the cupboard's foot.</summary>
public sealed class CupboardProppedUpHintTests
{
    private static GameHost Setup(bool cookie, bool startsOn = true, bool completeWhenActivated = false)
    {
        var host = Hosts.Create();
        // The two leading spaces line the entry up with the other list items once the raw string's
        // indentation is stripped; without a cookie a blank line remains.
        var cookieYaml = cookie ? "  - { template: cookie, position: [2.1, 1.5] }" : "";
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [60, 1] } }]
              - { template: cupboard, position: [4, 6] }
              - name: Mark
                layer: Sensor
                position: [-6, 0.5]
                components:
                  - BoxCollider: { size: [2, 2], is_trigger: true }
                  - CupboardProppedUpHintCondition: { cupboard: /Cupboard, fullfilled: {{(startsOn ? "true" : "false")}}, turn_off_if_hint_is_completed_when_activated: {{(completeWhenActivated ? "true" : "false")}} }
              - name: Bug
                tag: Bug
                layer: Bug
                position: [-6, 0.5]
                components:
                  - RigidBody: { body_type: Dynamic, mass: 1, freeze_rotation: true }
                  - CapsuleCollider: { size: [0.8, 0.7], direction: Horizontal }
            {{cookieYaml}}
            """, "chamber_1_level_21");
        return host;
    }

    [Fact]
    public void The_bug_at_the_mark_hides_it_only_once_the_cupboard_cannot_fall()
    {
        using var host = Setup(cookie: false);
        var mark = host.Get<CupboardProppedUpHintCondition>("Mark");
        host.StepSeconds(1);
        // The bug has been inside the trigger for a second by now, so touching alone does not hide
        // the mark.
        Assert.True(mark.fullfilled);
        // Set by hand instead of propping, so the touch rule is tested alone. The bug does not
        // arrive anew, so the mark must notice the change during a lasting touch.
        host.Get<CupboardFallsScript>("Cupboard").canFall = false;
        host.Step();
        Assert.False(mark.fullfilled);
    }

    [Fact]
    public void Propping_the_cupboard_hides_the_mark_once()
    {
        using var host = Setup(cookie: true);
        var mark = host.Get<CupboardProppedUpHintCondition>("Mark");
        host.Find("Bug").SetActive(false); // the bug stays away from the mark
        int offs = 0;
        // Added before the steps, because the turn-off happens while they run.
        mark.conditionTurnOff.Add(() => offs++);
        host.StepSeconds(2);
        // Confirms that the cookie really propped the cupboard, without which the next asserts
        // would mean little.
        Assert.True(host.Get<CupboardFallsScript>("Cupboard").ProppedUp);
        Assert.False(mark.fullfilled);
        Assert.Equal(1, offs);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    public void Turned_on_over_a_cupboard_already_propped_it_completes_at_once_only_when_told_to(bool complete, bool staysOn, int completions)
    {
        using var host = Setup(cookie: true, startsOn: false, completeWhenActivated: complete);
        var mark = host.Get<CupboardProppedUpHintCondition>("Mark");
        host.Find("Bug").SetActive(false);
        int done = 0;
        mark.hintCompletedWhenActivated.Add(() => done++);
        // The mark is off while the cookie props the cupboard, so the cupboard is already propped
        // when the mark is turned on.
        host.StepSeconds(2);
        mark.SetFullfilled(true);
        // No step has run since the mark was turned on, so completion must happen inside
        // SetFullfilled itself.
        Assert.Equal(staysOn, mark.fullfilled);
        Assert.Equal(completions, done);
    }
}
