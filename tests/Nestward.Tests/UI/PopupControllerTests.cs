/*
 * Checks that showing and hiding popups keeps the controller's visiblePopups list, the popup
 * objects and the level's pause in step. Fixture loads a small scene with a LevelManager, a
 * PopupController and four inactive popups, and counts how often each begins to appear or
 * disappear. Most tests write their steps as short operation strings, which Fixture.Run carries
 * out one at a time. Timing matters: the list changes at once, but the pause ends only when the
 * dark screen has faded out.
 */
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

public sealed class PopupControllerTests
{
    /// <summary>
    /// Builds one YAML list item; the indent is repeated on each line so that the item nests under
    /// its parent, and the doubled braces come out as single ones.
    /// </summary>
    private static string PopupObject(string name, string indent) =>
        $"{indent}- name: {name}\n{indent}  active: false\n{indent}  components: [Animator: {{ controller: popup_panel }}, Popup]\n";

    /// <summary>
    /// The six spaces place the popups below the controller's children key, where Transform.Find
    /// looks for them.
    /// </summary>
    private static readonly string Scene =
        "objects:\n" +
        "  - name: LevelManager\n    components: [LevelManager]\n" +
        "  - name: PopupController\n    components: [PopupController]\n    children:\n" +
        PopupObject("DarkScreen", "      ") + PopupObject("A", "      ") + PopupObject("B", "      ") + PopupObject("C", "      ");

    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = Hosts.Create();
        public readonly PopupController Controller;
        public readonly LevelManager Manager;
        public readonly Dictionary<string, int> Shows = new();
        public readonly Dictionary<string, int> Hides = new();

        public Fixture()
        {
            Host.LoadSceneFromYaml(Scene, "chamber_1_level_3");
            Host.Step();
            Controller = Host.Get<PopupController>("PopupController");
            Manager = Host.Get<LevelManager>("LevelManager");
            // The counters are attached after the first step, so they leave out anything that
            // happened while the scene loaded.
            foreach (var name in new[] { "DarkScreen", "A", "B", "C" })
            {
                var p = Get(name);
                Shows[name] = 0; Hides[name] = 0;
                // Each pass of the loop has its own name variable, so a listener goes on counting
                // for its own popup.
                p.transitionBeginIn.Add(() => Shows[name]++);
                p.transitionBeginOut.Add(() => Hides[name]++);
            }
        }

        /// <summary>
        /// The dark screen comes from the controller's own field; the others are found by name
        /// among its children, which works while they are inactive.
        /// </summary>
        public Popup Get(string name) => name == "DarkScreen" ? Controller.darkScreen : Controller.Transform.Find(name)!.Object.GetComponent<Popup>()!;

        /// <summary>
        /// An empty string must give an empty array, because splitting it would yield one empty
        /// name to look up.
        /// </summary>
        public Popup[] Many(string names) => names.Length == 0 ? Array.Empty<Popup>() : names.Split('+').Select(Get).ToArray();

        /// <summary>
        /// Runs one operation such as "show A+B": the word before the space picks the call, the
        /// rest names the popups. An unknown word throws, so a misspelt row fails instead of
        /// testing nothing.
        /// </summary>
        public void Run(string op)
        {
            var parts = op.Split(' ');
            string arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "show": Controller.ShowPopups(Many(arg)); break;
                case "hide": Controller.HidePopups(Many(arg)); break;
                case "hideKeep": Controller.HidePopup(Get(arg), true); break;
                case "hideAll": Controller.HideAll(false); break;
                case "hideAllKeep": Controller.HideAll(true); break;
                case "setShown": Get(arg).SetShown(true); break;
                case "setHidden": Get(arg).SetShown(false); break;
                // One second is enough for a fade to finish and for the pause to end with it.
                case "wait": Host.StepSeconds(1f); break;
                case "blink": Host.StepSeconds(0.1f); break; // shorter than a fade-out
                default: throw new ArgumentException(op);
            }
        }

        /// <summary>
        /// Keeps the order of visiblePopups, so the rows check positions too: "A,D" means the dark
        /// screen was added after A.
        /// </summary>
        public string List => string.Join(",", Controller.visiblePopups.Select(p => p.Name == "DarkScreen" ? "D" : p.Name));

        public void Dispose() => Host.Dispose();
    }

    // Each row: operations separated by ';', the list afterwards (D = dark screen), whether the
    // level is paused, and how often each of D, A, B was shown ("D/A/B").
    [Theory]
    [InlineData("show ", "", false, "0/0/0")]
    [InlineData("show A", "A,D", true, "1/1/0")]
    [InlineData("show A;show A", "A,D", true, "1/1/0")]
    [InlineData("show A;show B", "A,D,B", true, "1/1/1")]
    [InlineData("show A+B+A", "A,B,D", true, "1/1/1")]
    [InlineData("show A;show B;hide A", "D,B", true, "1/1/1")]
    [InlineData("show A;hide A", "", true, "1/1/0")]
    [InlineData("show A;hide A;wait", "", false, "1/1/0")]
    [InlineData("show A;hide C", "A,D", true, "1/1/0")]
    [InlineData("show A;hideKeep A;wait", "D", true, "1/1/0")]
    [InlineData("show A;hideKeep A;wait;hideAll;wait", "", false, "1/1/0")]
    [InlineData("show A;hideKeep A;wait;hide DarkScreen;wait", "", false, "1/1/0")]
    [InlineData("hideAllKeep", "D", false, "0/0/0")]
    [InlineData("show A+B;hideAllKeep;wait", "D", true, "1/1/1")]
    [InlineData("setShown A", "", false, "0/1/0")]
    [InlineData("setShown A;wait;setHidden A;wait", "", false, "0/1/0")]
    public void Show_and_hide_sequences_leave_the_list_and_the_pause(string ops, string list, bool paused, string shows)
    {
        using var f = new Fixture();
        // In "show A;show B;hide A" the list goes from A,D to A,D,B to D,B. Naming A twice in one
        // call shows it once. Hiding the last popup empties the list at once, yet the level is
        // still paused until a wait. SetShown bypasses the controller, so A counts as shown while
        // the list stays empty and nothing pauses.
        foreach (var op in ops.Split(';')) f.Run(op);
        Assert.Equal(list, f.List);
        Assert.Equal(paused, f.Manager.gamePaused);
        Assert.Equal(shows, $"{f.Shows["DarkScreen"]}/{f.Shows["A"]}/{f.Shows["B"]}");
    }

    [Fact]
    public void Hidden_popups_are_deactivated_before_their_end_listeners_run_and_hiding_an_invisible_popup_touches_nothing()
    {
        using var f = new Fixture();
        var a = f.Get("A");
        // Starts as null, so the check at the end also fails if the listener did not run.
        bool? activeAtEnd = null;
        a.transitionEndOut.Add(() => activeAtEnd = a.Object.ActiveSelf);
        int endIn = 0;
        a.transitionEndIn.Add(() => endIn++);
        f.Run("show A");
        f.Run("wait");
        Assert.Equal(1, endIn);
        // B was not shown before, so hiding it along with A must not start a transition on it.
        f.Run("hide A+B");
        Assert.Equal(0, f.Hides["B"]);
        Assert.Equal(1, f.Hides["A"]);
        Assert.True(f.Manager.gamePaused); // still paused while the dark screen fades out
        Assert.Equal(0f, f.Host.Engine.Time.TimeScale);
        // The fade has to advance although TimeScale is 0, since the pause ends only after it.
        f.Run("wait");
        Assert.False(activeAtEnd);
        Assert.False(f.Manager.gamePaused);
        Assert.Equal(1f, f.Host.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData("show A;wait;hide A;blink;show A;wait")]
    [InlineData("show A;wait;hide A;blink;show A;blink;hide A;blink;show A;wait")]
    public void A_popup_shown_again_while_it_fades_out_comes_back_with_the_dark_screen_and_the_pause(string ops)
    {
        using var f = new Fixture();
        // The blink of 0.1 seconds brings A back in the middle of its fade-out, so the unfinished
        // hide must not switch anything off later.
        foreach (var op in ops.Split(';')) f.Run(op);
        Assert.Equal("A,D", f.List);
        Assert.True(f.Manager.gamePaused);
        // The list alone could look right while an object was inactive or in the wrong animation,
        // so both popups are checked themselves.
        foreach (var p in new[] { f.Get("A"), f.Get("DarkScreen") })
        {
            Assert.True(p.Object.ActiveSelf, p.Name);
            Assert.Equal(Popup.VisibleState, p.GetComponent<Nestward.Platform.Animation.Animator>()!.CurrentStateName);
        }
        f.Run("show A"); // once more: nothing to show again, the level stays paused with A on screen
        f.Run("wait");
        Assert.True(f.Get("A").Object.ActiveSelf);
        Assert.True(f.Manager.gamePaused);
        f.Run("hide A");
        f.Run("wait");
        Assert.False(f.Get("A").Object.ActiveSelf);
        Assert.False(f.Manager.gamePaused);
    }

    [Fact]
    public void Without_a_level_manager_popups_show_and_hide_without_pausing()
    {
        using var host = Hosts.Create();
        // The scene has no LevelManager, so the controller's levelManager stays null and showing
        // and hiding must work without it.
        host.LoadSceneFromYaml("objects:\n  - name: PopupController\n    components: [PopupController]\n    children:\n" + PopupObject("DarkScreen", "      ") + PopupObject("A", "      "), "main_menu");
        host.Step();
        var c = host.Get<PopupController>("PopupController");
        c.ShowPopup(c.Transform.Find("A")!.Object.GetComponent<Popup>()!);
        Assert.Null(c.levelManager);
        host.StepSeconds(1f);
        Assert.True(host.Find("A").ActiveSelf);
        c.HidePopup("A");
        host.StepSeconds(1f);
        Assert.Empty(c.visiblePopups);
        // A hidden popup is inactive, and Engine.Find does not return it then.
        Assert.Null(host.Engine.Find("A"));
        Assert.Null(host.Engine.Find("DarkScreen"));
    }
}
