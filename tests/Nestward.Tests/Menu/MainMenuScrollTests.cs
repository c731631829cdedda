/*
 * Checks who may move the main menu's row of doors and where the row comes to rest. The first two
 * tests put the arbiter and the glide on a bare object and talk to them through recording fakes,
 * while the others load the real scene through the Menu helper. A source asks the arbiter for
 * control, notifies values and hands control back, and from then on the glide carries the value to
 * the stored destination. Values count doors, so 0 is the first door, 4 the last and 2.4 lies
 * between two.
 */
using System.Numerics;
using Nestward.Menu;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.UI;
using Nestward.Tests.Support;
using static Nestward.Menu.MainMenuScrollObserverable;

namespace Nestward.Tests.Menu;

public sealed class MainMenuScrollTests
{
    /// <summary>
    /// Stands in for a drag and writes down what the arbiter tells it, in order, so a test can
    /// compare the whole conversation at once.
    /// </summary>
    private sealed class Source : IMenuScrollNotificator
    {
        public Source(NotificatorTypes type) => this.type = type;
        public NotificatorTypes type { get; }
        public readonly List<string> Calls = new();
        public void OnGetControl(float value, int destination) => Calls.Add($"get {value} {destination}");
        public void OnLoseControl() => Calls.Add("lose");
    }

    private sealed class Display : IMenuScrollObserver
    {
        public readonly List<(float, int)> Seen = new();
        public void OnMenuScroll(float value, int destination) => Seen.Add((value, destination));
    }

    // Operations: "req S" / "req N" (screen drag / dots ask for control), "say S 0.4 1" (notify),
    // "give S" (hand back), "give R" (the glide hands back). Afterwards: the holder, the stored
    // value and destination, and how many values the display saw.
    [Theory]
    [InlineData("req S", "S", 0f, 0, 0)]
    [InlineData("req S;req N", "S", 0f, 0, 0)]                   // a drag never takes control from a drag
    [InlineData("req S;req N;say N 3 3", "S", 0f, 0, 0)]         // the refused source is not heard
    [InlineData("req S;say S 0.4 0", "S", 0.4f, 0, 1)]
    [InlineData("say S 0.4 0", "R", 0f, 0, 0)]                   // no control, no effect
    [InlineData("req S;say S 0.7 1;give N", "S", 0.7f, 1, 1)]    // only the holder can hand back
    [InlineData("req S;say S 0.7 1;give S", "R", 0.7f, 1, 2)]    // the glide starts from the stored value at once
    [InlineData("req S;give S;req N;say N 2 2", "N", 2f, 2, 2)]  // after a hand-back the other drag may take over
    [InlineData("give R", "R", 0f, 0, 0)]
    public void One_source_drives_the_value_at_a_time_and_control_returns_to_the_glide(string ops, string holder, float value, int destination, int seen)
    {
        var engine = new Engine();
        var row = new SceneObject("ScrolledPart");
        var glide = row.AddComponent<MainMenuScrollRoutine>();
        var arbiter = row.AddComponent<MainMenuScrollObserverable>();
        var display = new Display();
        arbiter.Subscribe(display);
        // R is the glide component itself, not a fake, so a holder of R means control is back at
        // its resting place.
        var sources = new Dictionary<string, IMenuScrollNotificator>
        {
            ["S"] = new Source(NotificatorTypes.ScreenDrag), ["N"] = new Source(NotificatorTypes.NavigationDrag), ["R"] = glide,
        };
        // An operation is split on spaces: "say S 0.4 0" becomes the verb, the source key, the
        // value 0.4 and the destination 0. No frame runs between operations, so a glide that has
        // started has not yet moved the value when the checks below read it.
        foreach (var op in ops.Split(';'))
        {
            var p = op.Split(' ');
            var s = sources[p[1]];
            switch (p[0])
            {
                case "req": arbiter.RequestControl(s); break;
                case "give": arbiter.GiveControl(s); break;
                case "say": arbiter.NotifyOnValueChange(s, float.Parse(p[2]), int.Parse(p[3])); break;
            }
        }
        Assert.Same(sources[holder], arbiter.ControlledBy);
        Assert.Equal(value, arbiter.Value);
        Assert.Equal(destination, arbiter.Destination);
        // The glide's own report on a hand-back counts too: "req S;say S 0.7 1;give S" gives one
        // value from the say and one from the give, 2 in all.
        Assert.Equal(seen, display.Seen.Count);
        // A glide is expected only if S handed control back and nobody took it since. "req S;give
        // S;req N" has the hand-back but ends with N holding, so the glide must have stopped.
        Assert.Equal(holder == "R" && ops.Contains("give S"), glide.IsGliding);
    }

    [Fact]
    public void A_granted_source_hears_the_last_value_and_losing_control_is_reported()
    {
        var engine = new Engine();
        var row = new SceneObject("ScrolledPart");
        row.AddComponent<MainMenuScrollRoutine>();
        var arbiter = row.AddComponent<MainMenuScrollObserverable>();
        var s = new Source(NotificatorTypes.ScreenDrag);
        var n = new Source(NotificatorTypes.NavigationDrag);
        arbiter.RequestControl(s);
        arbiter.NotifyOnValueChange(s, 1.3f, 1);
        arbiter.GiveControl(s);
        arbiter.RequestControl(n);
        // The arbiter starts at value 0 and destination 0, which is what the first source hears.
        // The second hears 1.3 and not a glided value because no frame has run since the
        // hand-back.
        Assert.Equal(new[] { "get 0 0", "lose" }, s.Calls);
        Assert.Equal(new[] { "get 1.3 1" }, n.Calls);
    }

    /// <summary>
    /// Owns a host with the main menu loaded, so each test must dispose it. The row's scroller and
    /// the arbiter sit on the same scene object.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly GameHost Host = Hosts.Create();
        public readonly MainMenuScrollerScript Row;
        public readonly MainMenuScrollObserverable Arbiter;
        public readonly DotsNavigationScript Dots;

        public Menu()
        {
            Host.LoadScene("main_menu");
            Host.Step();
            Row = Host.Get<MainMenuScrollerScript>("ScrolledPart");
            Arbiter = Host.Get<MainMenuScrollObserverable>("ScrolledPart");
            Dots = Host.Get<DotsNavigationScript>("Knob");
        }

        public float Width => Host.Engine.Screen.Width;

        /// <summary>A drag from the screen's middle over <paramref name="screens"/> screen widths to the left, in steps of <paramref name="step"/> pixels.</summary>
        public void Drag(float screens, float step)
        {
            // A negative count of screens drags to the right. The pointer stays down afterwards,
            // so the row keeps control until Release is called. No frame runs between moves, so a
            // slow drag and a flick differ by pixels per move, not by time.
            float x = Width / 2, end = x - screens * Width;
            Row.InitializePotentialDrag(x);
            bool first = true;
            while (MathF.Abs(end - x) > 0.01f)
            {
                // The last move is cut short to land on the end: 192 pixels in steps of 30 are six
                // full moves and one of 12.
                float d = MathF.Sign(end - x) * MathF.Min(step, MathF.Abs(end - x));
                x += d;
                if (first) Row.BeginDrag(x, d); else Row.Drag(x, d);
                first = false;
            }
        }

        public void Release() => Row.OnPointerDroppedOrButtonPressed();

        /// <summary>
        /// Places the row on a door without a drag. Value and destination are equal, so the glide
        /// has no way to go, and the half second lets it finish before the test starts its own
        /// drag.
        /// </summary>
        public void Settle(int door)
        {
            Arbiter.RequestControl(Row);
            Arbiter.NotifyOnValueChange(Row, door, door);
            Arbiter.GiveControl(Row);
            Host.StepSeconds(0.5f);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Only a flick can settle beyond the second door. A slow drag of 0.8 screens from door 3 lets
    /// go near 3.8, and rounding held within 0..1 sends the row back to door 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f, 2f, 1, "a slow drag rounds, clamped to the first two doors")]
    [InlineData(0, 0.3f, 2f, 0, "a short slow drag falls back")]
    [InlineData(1, 0.1f, 30f, 2, "a flick left steps one door whatever the distance")]
    [InlineData(2, -0.1f, 30f, 1, "a flick right steps back")]
    [InlineData(3, 0.8f, 2f, 1, "a slow release rounds within 0..1 only")]
    [InlineData(4, 0.1f, 30f, 1, "at the last door a flick left rounds instead")]
    public void Releasing_a_drag_settles_on_a_door(int from, float screens, float step, int door, string why)
    {
        using var menu = new Menu();
        menu.Settle(from);
        menu.Drag(screens, step);
        menu.Release();
        // The glide reports rounded doors on its way; where it ends is the release's destination.
        Assert.False(menu.Row.CrossedThreshold);
        // One wait serves every row, from a fraction of a door to the long way back from door 4 to
        // door 1. The extra 0.05 s is a margin for whole frames.
        menu.Host.StepSeconds(1f / MainMenuScrollRoutine.GlideSpeed + 0.05f);
        // The comparison is exact: the glide must end on the whole door, not merely close to it.
        Assert.True(door == menu.Arbiter.Value && door == menu.Arbiter.Destination, why);
        Assert.False(menu.Host.Get<MainMenuScrollRoutine>("ScrolledPart").IsGliding);
        Assert.Equal(-door * 1920f, menu.Host.Get<RectTransform>("ScrolledPart").AnchoredPosition.X, 1);
    }

    [Fact]
    public void Dragging_past_the_first_door_resists_and_never_reaches_half_a_door()
    {
        using var menu = new Menu();
        // Subscribed after the menu has settled, so the list holds what the drag itself reports.
        var values = new List<float>();
        menu.Arbiter.Subscribe(new Recorder(values));
        menu.Drag(-2f, 20f);
        Assert.All(values, v => Assert.True(v > -0.5f && v <= 0f, $"{v}"));
        // Two screens of pull must get past -0.3 yet stay above -0.5. At the end a move of 20
        // pixels may shift the value by less than 0.001, where an unresisted one on a 1920-pixel
        // screen would shift it by about 0.01.
        Assert.True(values[^1] < -0.3f, $"{values[^1]}");
        // The resistance grows: each further pixel moves the row less.
        Assert.True(values[^1] - values[^2] > -1e-3f);
    }

    private sealed class Recorder(List<float> values) : IMenuScrollObserver
    {
        public void OnMenuScroll(float value, int destination) => values.Add(value);
    }

    [Fact]
    public void The_dots_light_the_nearest_door_and_slide_the_knob_along()
    {
        using var menu = new Menu();
        // Control is kept, not handed back, so no glide pulls 2.4 towards 2 before the dots are
        // read.
        menu.Arbiter.RequestControl(menu.Row);
        menu.Arbiter.NotifyOnValueChange(menu.Row, 2.4f, 2);
        var dots = menu.Dots.Dots;
        Assert.Equal(5, dots.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == 2 ? new Vector2(1.5f) : Vector2.One, dots[i].Transform.LocalScale);
            Assert.Equal(i == 2 ? "nav_dot_on" : "nav_dot_off", dots[i].GetComponent<Image>()!.Sprite!.Name);
        }
        // The knob is placed from the middle of the dots: 2.4 of 4 is 0.6 of the width, less one
        // half leaves 0.1.
        Assert.Equal(menu.Dots.DotsWidth * 0.1f, menu.Host.Get<RectTransform>("Knob").AnchoredPosition.X, 3);
    }

    [Fact]
    public void Pressing_the_dots_during_a_screen_drag_is_refused()
    {
        using var menu = new Menu();
        // Not released, so the row still holds control when the dots are pressed.
        menu.Drag(0.2f, 2f);
        float before = menu.Arbiter.Value;
        menu.Dots.PointerDown(0, 1500f);
        menu.Dots.PointerDragged(0, 1600f);
        Assert.Same(menu.Row, menu.Arbiter.ControlledBy);
        Assert.Equal(before, menu.Arbiter.Value);
    }

    [Fact]
    public void A_door_tap_opens_the_chamber_but_not_while_a_drag_is_under_way()
    {
        using var menu = new Menu();
        menu.Drag(0.2f, 2f);
        menu.Row.OnDoorClicked(0);
        menu.Host.Step();
        Assert.Equal("main_menu", menu.Host.Engine.Scenes.ActiveSceneName);
        // A drag of 0.2 rounds back to door 0. The half second lets the row come to rest, so the
        // button's screen rectangle read next is where the click will land.
        menu.Release();
        menu.Host.StepSeconds(0.5f);

        // A real click with the mouse on the open door.
        var door = menu.Host.Get<RectTransform>("DoorButton").ScreenRect.Center;
        menu.Host.Input.MousePosition = door;
        menu.Host.Step();
        // Press and release need frames of their own, since input is read once a frame.
        menu.Host.Input.SetMouseButton(0, true);
        menu.Host.Step(2);
        menu.Host.Input.SetMouseButton(0, false);
        menu.Host.Step(2);
        Assert.Equal("chamber_1_cartoon", menu.Host.Engine.Scenes.ActiveSceneName); // a fresh save: the story first
    }

    [Theory]
    [InlineData(false, false, "chamber_1_cartoon")]
    [InlineData(true, false, "chamber_1_menu")]    // shown once: the menu's button plays it again
    [InlineData(false, true, "chamber_1_menu")]    // a player already past the first level
    public void The_first_entry_into_a_chamber_plays_its_story_once(bool seen, bool firstPassed, string opens)
    {
        using var menu = new Menu();
        var prefs = menu.Host.Engine.Services.Get<Nestward.Platform.Storage.PreferencesStore>()!;
        if (seen) prefs.SetInt("story_seen.chamber_1", 1);
        if (firstPassed) Nestward.Progress.GameState.Instance[0, 0].IsPassed = true;
        menu.Row.OnDoorClicked(0);
        menu.Host.Step(2);
        Assert.Equal(opens, menu.Host.Engine.Scenes.ActiveSceneName);
        // Playing the story marks it as seen. Skipping it because the first level is passed leaves
        // the mark at 0, and the check below must still say no, on the strength of that progress
        // alone.
        Assert.Equal(seen || !firstPassed ? 1 : 0, prefs.GetInt("story_seen.chamber_1"));
        Assert.False(MainMenuScrollerScript.ShowsStoryFirst(menu.Host.Engine, 0)); // never twice
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]   // quick presses during the glide each count
    [InlineData(6, 4)]   // and stop at the last door
    public void Keys_pressed_while_the_doors_glide_are_not_lost(int presses, int door)
    {
        using var menu = new Menu();
        for (int i = 0; i < presses; i++)
        {
            // The release and the two frames after it make the next press a new one instead of a
            // held key.
            menu.Host.Input.Press(Nestward.Platform.Input.Key.Right);
            menu.Host.Step();
            menu.Host.Input.Release(Nestward.Platform.Input.Key.Right);
            menu.Host.Step(2); // about 60 ms apart, well inside a glide
        }
        menu.Host.StepSeconds(1.5f);
        // Three presses take about 0.18 s, when the value is still on its way, so each press must
        // count from the destination, not from the door nearest to the row.
        Assert.Equal(door, menu.Arbiter.Destination);
        Assert.Equal(door, menu.Arbiter.Value, 3);
    }
}
