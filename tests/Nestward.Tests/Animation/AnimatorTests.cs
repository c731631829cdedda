/*
 * Checks how an animator moves through its state machine: triggers, conditions, exit times, entry
 * callbacks, restarts, time scale and parameter errors. Each test hands YAML to
 * AnimationFixtures.Play, runs one frame to enter the first state where that matters, changes
 * parameters, then runs more frames and reads CurrentStateName. Entry callbacks of type
 * AnimEntryProbe append to the call list of the AnimProbe on the same object, so that list is the
 * ordered history of states entered. A parameter change or a Play request shows in the state only
 * after a further frame.
 */
using Nestward.Platform.Animation;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Animation;

[Collection(Serial.Name)]
public sealed class AnimatorTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// The same trigger leads from idle to jump and back, so one that was not consumed would show
    /// up as a bounce. The machine starts in idle, the first state listed, as no entry is named.
    /// Nothing leads out of dead, and its incoming transition applies from any state.
    /// </summary>
    private const string PingPong = """
        parameters: { go: trigger, died: trigger }
        states:
          - { name: idle, callbacks: [AnimEntryProbe] }
          - { name: jump, callbacks: [AnimEntryProbe] }
          - { name: dead, callbacks: [AnimEntryProbe] }
        transitions:
          - { from: idle, to: jump, conditions: [go] }
          - { from: jump, to: idle, conditions: [go] }
          - { from: any, to: dead, conditions: [died] }
        """;

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        var (engine, animator, probe) = AnimationFixtures.Play(PingPong);
        engine.RunFrame(Frame);
        animator.SetTrigger("go");
        // A trigger can be read like a bool: true while it is pending, false once a transition has
        // used it.
        Assert.True(animator.GetBool("go"));

        engine.Frames(5, Frame);

        // Not consumed, the trigger would carry the machine straight back to idle.
        Assert.Equal("jump", animator.CurrentStateName);
        Assert.False(animator.GetBool("go"));
        Assert.Equal(new[] { "enter idle", "enter jump" }, probe.Calls);
    }

    [Fact]
    public void A_transition_from_any_state_does_not_re_enter_the_state_it_leads_to()
    {
        var (engine, animator, probe) = AnimationFixtures.Play(PingPong);
        engine.RunFrame(Frame);
        animator.SetTrigger("died");
        engine.Frames(2, Frame);
        // Set while the machine is already in dead. The only transition that asks for it leads to
        // dead itself, so it is not taken and the trigger stays pending.
        animator.SetTrigger("died");
        engine.Frames(3, Frame);

        Assert.Equal(new[] { "enter idle", "enter dead" }, probe.Calls);
        Assert.True(animator.GetBool("died")); // no transition took the second one
    }

    /// <summary>
    /// An exit_time of 1 means one full play of the 0.3 s clip. The label makes the probe write
    /// "enter show in", whereas visible has none and gives "enter visible". No transition uses
    /// hold; it is there to show whether parameters return to their defaults.
    /// </summary>
    private const string Panel = """
        parameters: { back: trigger, hold: { type: bool, default: true } }
        entry: show
        states:
          - name: show
            clip: { length: 0.3 }
            callbacks: [{ AnimEntryProbe: { label: in } }]
          - { name: visible, callbacks: [AnimEntryProbe] }
        transitions:
          - { from: show, to: visible, exit_time: 1 }
          - { from: visible, to: show, conditions: [back] }
        """;

    [Fact]
    public void A_state_enter_callback_runs_once_per_entry()
    {
        var (engine, animator, probe) = AnimationFixtures.Play(Panel);
        // Ten frames run far past the 0.3 s clip and leave the machine resting in visible for
        // several of them, so a callback that ran every frame would add further entries.
        engine.Frames(10, Frame);
        Assert.Equal(new[] { "enter show in", "enter visible" }, probe.Calls);

        animator.SetTrigger("back");
        engine.Frames(10, Frame);
        Assert.Equal(new[] { "enter show in", "enter visible", "enter show in", "enter visible" }, probe.Calls);
    }

    [Fact]
    public void The_exit_time_is_reached_when_the_clip_has_played_once_even_with_frame_times_that_do_not_add_up_exactly()
    {
        var (engine, animator, _) = AnimationFixtures.Play(Panel);
        engine.RunFrame(Frame);              // enters "show" at time 0
        // The entering frame adds no time, so these two steps stop one short of the clip's length
        // and the state must not have changed yet.
        engine.Frames(2, Frame);             // 0.2 s
        Assert.Equal("show", animator.CurrentStateName);
        engine.RunFrame(Frame);              // three float steps of 0.1 fall just short of 0.3
        Assert.Equal("visible", animator.CurrentStateName);
    }

    [Fact]
    public void Reactivating_the_object_replays_the_entry_path_with_default_parameters()
    {
        var (engine, animator, probe) = AnimationFixtures.Play(Panel);
        engine.Frames(10, Frame);
        // Moves the parameter off its default of true. The later check for true passes only if
        // reactivation resets it.
        animator.SetBool("hold", false);

        animator.Object.SetActive(false);
        Assert.Equal("", animator.CurrentStateName);
        animator.Object.SetActive(true);
        engine.RunFrame(Frame);

        Assert.Equal("show", animator.CurrentStateName);
        Assert.True(animator.GetBool("hold"));
        // Two entries from the first run, show and visible, plus the new one. The list lives on
        // the probe and is not cleared by deactivation.
        Assert.Equal(3, probe.Calls.Count);
        Assert.Equal("enter show in", probe.Calls[2]);
    }

    [Fact]
    public void A_callback_that_deactivates_the_object_stops_the_animator_for_good()
    {
        var (engine, animator, _) = AnimationFixtures.Play("""
            parameters: { hide: trigger }
            states:
              - { name: visible }
              - { name: hidden, callbacks: [AnimDeactivate] }
            transitions:
              - { from: visible, to: hidden, conditions: [hide] }
            """);
        var system = engine.GetSystem<AnimationSystem>()!;
        engine.RunFrame(Frame);
        animator.SetTrigger("hide");
        // The callback switches the object off from inside the animator's own advance, so the
        // system has to cope with losing an animator while it is updating.
        engine.RunFrame(Frame);

        Assert.False(animator.Object.ActiveSelf);
        // The inactive animator has left the system, so later frames cannot advance it or enter a
        // state again, which the empty state name then confirms.
        Assert.Equal(0, system.Count);
        engine.Frames(3, Frame);
        Assert.Equal("", animator.CurrentStateName);
    }

    /// <summary>
    /// Each row gives the condition, the parameter to set, its value and whether the machine should
    /// move. A value equal to the bound, 0.5 against "f &gt; 0.5", must not move it. The last row
    /// has a space in the name, so the whole text has to be taken as one bool parameter.
    /// </summary>
    public static TheoryData<string, string, object, bool> Conditions => new()
    {
        { "f > 0.5", "f", 0.6f, true },
        { "f > 0.5", "f", 0.5f, false },
        { "f < 0", "f", -0.1f, true },
        { "i > 1", "i", 2, true },
        { "i == 2", "i", 2, true },
        { "i == 2", "i", 3, false },
        { "i != 0", "i", 0, false },
        { "i != 0", "i", -1, true },
        { "b", "b", true, true },
        { "!b", "b", true, false },
        { "!b", "b", false, true },
        { "above ground", "above ground", true, true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_condition_compares_its_parameter(string condition, string parameter, object value, bool moves)
    {
        // The condition is quoted in the YAML because a bare leading "!" would be read as a tag.
        var (engine, animator, _) = AnimationFixtures.Play($$"""
            parameters: { f: float, i: int, b: bool, "above ground": bool }
            states: [ { name: idle }, { name: moved } ]
            transitions:
              - { from: idle, to: moved, conditions: ["{{condition}}"] }
            """);
        // The boxed type picks the setter, so the f suffix in the rows matters: a double would
        // match no case and leave the parameter unset.
        switch (value)
        {
            case float f: animator.SetFloat(parameter, f); break;
            case int i: animator.SetInteger(parameter, i); break;
            case bool b: animator.SetBool(parameter, b); break;
        }
        // The value was set before the first frame, so it has to survive the entry into idle for
        // the transition to see it.
        engine.Frames(2, Frame);
        Assert.Equal(moves ? "moved" : "idle", animator.CurrentStateName);
    }

    [Fact]
    public void An_unscaled_state_machine_advances_at_time_scale_0_and_a_scaled_one_does_not()
    {
        const string yaml = """
            states:
              - { name: show, clip: { length: 0.3 } }
              - { name: visible }
            transitions:
              - { from: show, to: visible, exit_time: 1 }
            """;
        var (engine, scaled, _) = AnimationFixtures.Play(yaml);
        var controller = AnimationFixtures.Controller("update_mode: unscaled\n" + yaml);
        Assert.Equal(AnimatorUpdateMode.Unscaled, controller.UpdateMode);
        var byController = new SceneObject("ByController").AddComponent<Animator>();
        byController.Controller = controller;
        // Shares the controller of the scaled animator, so the mode set here must stay on this one
        // animator. If it reached the controller, the scaled one would start moving as well.
        var unscaled = new SceneObject("ByOverride").AddComponent<Animator>();
        unscaled.Controller = scaled.Controller;
        unscaled.UpdateMode = AnimatorUpdateMode.Unscaled;

        engine.Time.TimeScale = 0f;
        // One frame to enter and two steps of 0.1 s give the 0.2 expected below. Two more frames
        // then reach 0.4 s, past the 0.3 s clip.
        engine.Frames(3, Frame);

        Assert.Equal(0f, scaled.StateTime);
        Assert.Equal("show", scaled.CurrentStateName);
        Assert.Equal(0.2f, unscaled.StateTime, 1e-5f);
        Assert.Equal(0.2f, byController.StateTime, 1e-5f);
        engine.Frames(2, Frame);
        Assert.Equal("visible", unscaled.CurrentStateName);
        Assert.Equal("visible", byController.CurrentStateName);
        Assert.Equal("show", scaled.CurrentStateName);
    }

    [Fact]
    public void Play_enters_the_named_state_at_the_next_advance_and_runs_its_callbacks()
    {
        var (engine, animator, probe) = AnimationFixtures.Play(PingPong);
        engine.RunFrame(Frame);
        // No transition or trigger is involved. The call only records the request, so the name
        // read straight afterwards is still the old state.
        animator.Play("dead");
        Assert.Equal("idle", animator.CurrentStateName);
        engine.RunFrame(Frame);
        Assert.Equal("dead", animator.CurrentStateName);
        Assert.Equal(new[] { "enter idle", "enter dead" }, probe.Calls);
    }

    [Fact]
    public void Each_animator_runs_its_own_copy_of_a_callback()
    {
        var (engine, first, _) = AnimationFixtures.Play(PingPong);
        var other = new SceneObject("Other");
        var otherProbe = other.AddComponent<AnimProbe>();
        // Both animators use one controller. AnimEntryProbe writes to the probe on the object of
        // the animator it is given, so exactly one entry here shows that the second animator ran
        // its callback for itself.
        other.AddComponent<Animator>().Controller = first.Controller;
        engine.RunFrame(Frame);
        Assert.Equal(new[] { "enter idle" }, otherProbe.Calls);
    }

    [Fact]
    public void A_missing_or_mistyped_parameter_warns_once_and_changes_nothing()
    {
        var (engine, animator, _) = AnimationFixtures.Play(PingPong);
        // Opened after Play, so only warnings from the calls below are counted.
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++) animator.SetFloat("vel", 1f);
        animator.SetBool("go", true);
        engine.Frames(2, Frame);

        // One for the three calls with the unknown name and one for the wrong type. Had SetBool
        // raised the trigger, the machine would have gone on to jump.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(log.Texts, t => t.Contains("has no parameter 'vel'"));
        Assert.Contains(log.Texts, t => t.Contains("'go'") && t.Contains("is a trigger, not a bool"));
        Assert.Equal("idle", animator.CurrentStateName);
    }
}
