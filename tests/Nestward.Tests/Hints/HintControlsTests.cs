/*
 * Plays through hint controls on real level scenes with the level interface loaded on top. The
 * nested Level class stores a hint state, loads both scenes and gives access to the button, mark,
 * popup and stored state; the tests then click or send input and step the host. Switching a hint
 * on leads to a scene reload, which stays pending until the host steps, so several tests look at
 * the state both before and after that point. The later tests follow the teaching marks of level 1
 * through walking, jumping and dragging.
 */
using System.Numerics;
using Nestward.Hints;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.Hints;

/// <summary>The hint button, its confirmation and the teaching marks, in the real level interface.</summary>
public sealed class HintControlsTests
{
    /// <summary>
    /// Its properties look objects up on each read instead of keeping them, so after a reload they
    /// return what is in the scene then.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public readonly GameHost Host = Hosts.Create();

        public Level(int levelNumber, HintActivationState state)
        {
            // Stored before the scene loads, so that the level comes up with this state. Levels
            // count from zero here, so level 2 has index 1.
            GameState.Instance[0, (uint)(levelNumber - 1)].HintActivationState = state;
            Host.LoadScene($"chamber_1_level_{levelNumber}");
            // Additive loading keeps the level in place beside its interface.
            Host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
            Host.Step(2);
        }

        public LevelManager Manager => Host.Get<LevelManager>("LevelManager");
        public HintActivationState Stored => GameState.Instance[0, Manager.LevelId.Level].HintActivationState;
        /// <summary>
        /// Goes through the button's transform because the mark may be inactive, as it is for a
        /// hint never purchased, and must still be found.
        /// </summary>
        public SceneObject? Mark => Host.Find("HintButton").Transform.Find("Activated")!.Object;
        public SceneObject ConfirmPopup => Host.Find("ConfirmHintPopupContainer").Transform.GetChild(0).Object;
        /// <summary>
        /// The first part of the path names an object in the scene and the rest is a path below it:
        /// "ConfirmHintPopupContainer/ConfirmHintPopup/Buttons/ButtonCancel" finds the container,
        /// then "ConfirmHintPopup/Buttons/ButtonCancel" under it. The click handler is invoked
        /// directly, without mouse input, and a child path that is not found clicks nothing.
        /// </summary>
        public void Click(string path) => Host.Engine.Find(path.Split('/')[0])!.Transform.Find(string.Join('/', path.Split('/').Skip(1)))?.Object.GetComponent<Button>()!.OnClick.Invoke();
        public void ClickHint() => Host.Get<Button>("HintButton").OnClick.Invoke();
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Hint_on_a_press_switches_it_off_at_once_without_a_popup_or_reload_and_the_mark_turns_white()
    {
        using var l = new Level(2, HintActivationState.Activated);
        Assert.True(l.Mark!.ActiveSelf);
        Assert.NotEqual(Color.White, l.Mark.GetComponent<Image>()!.Color);
        l.ClickHint();
        Assert.Equal(HintActivationState.NotActivated, l.Stored);
        // Switching off needs no restart, so no scene load may be waiting.
        Assert.False(l.Host.Engine.Scenes.HasPendingRequests);
        Assert.False(l.ConfirmPopup.ActiveSelf);
        Assert.True(l.Mark.ActiveSelf);
        Assert.Equal(Color.White, l.Mark.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(HintActivationState.NotActivated)]
    [InlineData(HintActivationState.NotPurchased)]
    public void Hint_off_with_the_slipper_in_play_a_press_switches_it_on_and_the_level_reloads_with_the_mark_tinted(HintActivationState from)
    {
        using var l = new Level(2, from);
        Assert.Equal(from != HintActivationState.NotPurchased, l.Mark!.ActiveSelf); // never hinted: no mark
        l.ClickHint();
        Assert.Equal(HintActivationState.Activated, l.Stored);
        Assert.False(l.ConfirmPopup.ActiveSelf);
        // The press only requests the reload. Until the host steps, the old scene is still there,
        // which is why Hints is missing on the next line.
        Assert.True(l.Host.Engine.Scenes.HasPendingRequests);
        Assert.Null(l.Host.Engine.Find("Hints"));
        l.Host.Step(2); // the reload: the level's marks come up with it
        Assert.NotNull(l.Host.Engine.Find("Hints"));
        Assert.True(l.Mark!.ActiveSelf);
        Assert.Equal(new Color(0x8f / 255f, 0xe0 / 255f, 0x70 / 255f, 1), l.Mark.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void With_the_slipper_disabled_the_popup_asks_first_cancel_changes_nothing_and_continue_answers_once()
    {
        using var l = new Level(2, HintActivationState.NotPurchased);
        // With the slipper disabled a restart would undo something, so the press must wait for an
        // answer.
        l.Manager.DisableSlipper();
        l.ClickHint();
        Assert.True(l.ConfirmPopup.ActiveSelf);
        Assert.True(l.Manager.gamePaused);
        l.Click("ConfirmHintPopupContainer/ConfirmHintPopup/Buttons/ButtonCancel");
        // The popup fades out before it becomes inactive, so its state is read only after the fade
        // has had time to end.
        l.Host.StepSeconds(1f);
        Assert.False(l.ConfirmPopup.ActiveSelf);
        Assert.False(l.Manager.gamePaused);
        Assert.Equal(HintActivationState.NotPurchased, l.Stored);
        Assert.False(l.Host.Engine.Scenes.HasPendingRequests);

        // Asked again, this time hidden by the back key: still no.
        l.ClickHint();
        l.Host.StepSeconds(0.5f);
        // The key is held for exactly one step, enough to register as a single press.
        l.Host.Input.Press(Key.Escape);
        l.Host.Step();
        l.Host.Input.Release(Key.Escape);
        l.Host.StepSeconds(1f);
        Assert.False(l.ConfirmPopup.ActiveSelf);
        Assert.Equal(HintActivationState.NotPurchased, l.Stored);

        // Talks to the controller directly to count its answers: Close adds false, the second Show
        // starts a new question, and Continue adds true. A further entry would mean that hiding
        // the popup had answered again.
        var confirm = l.Host.Get<HintConfirmController>("ConfirmHintPopupContainer");
        var answers = new List<bool>();
        confirm.Show(answers.Add);
        l.Host.StepSeconds(0.5f);
        confirm.Close();                 // a cancel answers false once ...
        l.Host.StepSeconds(0.1f);
        confirm.Show(answers.Add);       // ... and shown again while it fades it comes back
        l.Host.StepSeconds(0.5f);
        Assert.True(l.ConfirmPopup.ActiveSelf);
        l.Click("ConfirmHintPopupContainer/ConfirmHintPopup/Buttons/ButtonContinue");
        l.Host.StepSeconds(1f);
        Assert.Equal(new[] { false, true }, answers); // the hide after continue does not answer false

        // The cancelled attempts left the slipper disabled, so this press asks once more, and
        // Continue now carries the request through.
        l.ClickHint();
        l.Click("ConfirmHintPopupContainer/ConfirmHintPopup/Buttons/ButtonContinue");
        Assert.Equal(HintActivationState.Activated, l.Stored);
        Assert.True(l.Host.Engine.Scenes.HasPendingRequests);
        l.Host.Step(2);
        Assert.False(l.Manager.slippersDisabled); // the reload ended the run's slipper switch
    }

    /// <summary>
    /// When the slipper is off and a fly has been eaten, the slipper question wins, as the last row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(false, 0u, null)]                            // nothing of the run is lost: no question
    [InlineData(false, 2u, "hint_confirm_restart")]           // flies eaten: asked, with why
    [InlineData(true, 0u, "hint_confirm_question")]           // the slipper switch: its own question
    [InlineData(true, 1u, "hint_confirm_question")]
    public void Switching_the_hint_on_asks_first_when_the_restart_would_lose_something_of_the_run(bool slipperOff, uint fliesEaten, string? question)
    {
        using var l = new Level(2, HintActivationState.NotActivated);
        if (slipperOff) l.Manager.DisableSlipper();
        // Reports the flies straight to the manager, which counts as progress in the run without
        // playing for it.
        for (uint i = 0; i < fliesEaten; i++) l.Manager.OnFlyEaten();
        l.ClickHint();
        Assert.Equal(question != null, l.ConfirmPopup.ActiveSelf);
        Assert.Equal(question == null ? HintActivationState.Activated : HintActivationState.NotActivated, l.Stored);
        // Compares the text key and not the displayed words, so the check does not depend on the
        // language.
        if (question != null)
            Assert.Equal(question, l.Host.Find("ConfirmHintPopupContainer").Transform.Find("ConfirmHintPopup/Question")!.Object.GetComponent<UITextLanguageSelector>()!.textKey);
    }

    [Fact]
    public void The_first_level_teaches_walk_and_jump_then_looking_around_after_the_jump_mark_has_hidden()
    {
        using var l = new Level(1, HintActivationState.NotPurchased);
        bool Shown(string name) => l.Host.Get<HintCondition>(name).fullfilled;
        Assert.True(Shown("HintWalk") && Shown("HintJump"));
        Assert.False(Shown("HintDrag"));
        // HintWalk has no text of its own; the visible words belong to its Label child.
        Assert.True(l.Host.Find("HintWalk").GetComponent<Text>() == null && l.Host.Find("HintWalk").Transform.Find("Label")!.Object.GetComponent<Text>()!.Enabled);

        l.Host.Input.Press(Key.Right);
        l.Host.StepSeconds(2f);
        l.Host.Input.Release(Key.Right);
        Assert.False(Shown("HintWalk"));
        // Walking must clear only its own mark; the jump mark waits for a jump.
        Assert.True(Shown("HintJump"));
        l.Host.Input.Press(Key.Space);
        l.Host.Step();
        l.Host.Input.Release(Key.Space);
        l.Host.StepSeconds(2f);
        Assert.False(Shown("HintJump"));
        // The drag mark was hidden at the start and comes up only once the jump mark has gone.
        Assert.True(Shown("HintDrag"));
        Assert.True(l.Host.Find("HintDrag").Transform.Find("Hand")!.Object.GetComponent<Image>()!.Enabled);

        // The pointer is placed before the button goes down, so getting there is not part of the
        // drag.
        l.Host.Input.MousePosition = new Vector2(960, 700);
        l.Host.Input.SetMouseButton(0, true);
        l.Host.Step();
        // Moves 30 pixels per step, from x = 960 to 1260, so the drag is spread over ten steps
        // with the button held.
        for (int i = 1; i <= 10; i++) { l.Host.Input.MousePosition = new Vector2(960 + 30 * i, 700); l.Host.Step(); }
        l.Host.Input.SetMouseButton(0, false);
        l.Host.Step();
        Assert.False(Shown("HintDrag"));
        Assert.False(l.Host.Find("HintDrag").Transform.Find("Hand")!.Object.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_player_who_never_drags_sees_the_looking_around_mark_for_a_few_seconds_only()
    {
        using var l = new Level(1, HintActivationState.NotPurchased);
        var drag = l.Host.Get<HintCondition>("HintDrag");
        // Walks and jumps as in the test above, because the drag mark does not appear until both
        // are done.
        l.Host.Input.Press(Key.Right);
        l.Host.StepSeconds(2f);
        l.Host.Input.Release(Key.Right);
        l.Host.Input.Press(Key.Space);
        l.Host.Step();
        l.Host.Input.Release(Key.Space);
        l.Host.StepSeconds(2f);
        Assert.True(drag.fullfilled);
        // The mark came at some point in the two seconds after the jump. It must still show three
        // seconds later and be gone after three more, at most eight seconds after the jump.
        l.Host.StepSeconds(3f);
        Assert.True(drag.fullfilled);
        l.Host.StepSeconds(3f); // six seconds after it came
        Assert.False(drag.fullfilled);
    }

    [Fact]
    public void On_other_levels_the_teaching_marks_stay_hidden()
    {
        using var l = new Level(2, HintActivationState.NotPurchased);
        // The marks exist in this level too, so each lookup succeeds and only the condition is
        // off. The name is passed as the message to tell which one failed.
        foreach (var name in new[] { "HintWalk", "HintJump", "HintDrag" })
            Assert.False(l.Host.Get<HintCondition>(name).fullfilled, name);
    }
}
