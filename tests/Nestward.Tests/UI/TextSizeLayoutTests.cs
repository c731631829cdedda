using Nestward.Input;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

/// <summary>
/// Every text of every menu, panel and popup, in every language and text size, laid out headless
/// with the font's own metrics: it stays inside its box, and a text that shrinks to fit is still
/// as much bigger as the text size asks.
/// </summary>
public sealed class TextSizeLayoutTests
{
    /// <summary>Pixels a measured block may pass its box by (glyph advances round at the atlas size).</summary>
    private const float Tolerance = 1f;
    private const float ShrinkTolerance = 0.99f;

    /// <summary>The longest ways a binding is refused: a long key or pad button held by the longest control.</summary>
    private static readonly RebindRefusal[] Refusals =
    {
        new(RebindProblem.UsedByOther, Key.RightControl, "restart"),
        new(RebindProblem.Reserved, Key.Escape, null),
        new(RebindProblem.NotAKey, Key.None, null),
        new(RebindProblem.UsedByOther, Key.None, "restart", GamepadButton.RightShoulder),
        new(RebindProblem.NotAKey, Key.None, null, GamepadButton.Select),
    };

    public static readonly TheoryData<string> Screens = new() { "main_menu", "chamber_1_menu", "level", "house_card" };

    private static void Open(GameHost host, string screen)
    {
        switch (screen)
        {
            case "level":
                host.LoadScene("chamber_1_level_1");
                host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
                break;
            case "house_card":
                host.LoadSceneFromYaml("objects:\n  - template: house_ad_card\n", "card");
                break;
            default:
                host.LoadScene(screen);
                break;
        }
        host.Step(3);
        // Every panel open at once: each text is measured against its own box.
        foreach (var panel in host.Engine.AllObjects.Where(o => o.GetComponent<GrowWithText>() != null).ToList())
            for (var o = panel; o != null; o = o.Transform.Parent?.Object) o.SetActive(true);
        // Past the panels' opening animation.
        host.StepSeconds(1f);
    }

    /// <summary>Each text of the screen by its path: the text shown in the language, its box and the block it takes.</summary>
    private static Dictionary<string, (string Value, TextDraw Layout, TextBlock Block)> LayOut(string screen, LanguageCode language, int percent, ITextMeasure measure)
    {
        using var host = Hosts.Create();
        GameState.Instance.SelectedLanguage = language;
        AccessibilitySettings.Of(host.Engine).TextSizePercent = percent;
        TextSize.Follow(host.Engine);
        Open(host, screen);
        var table = TextTable.Of(host.Engine);
        var font = host.Engine.GetSystem<RenderSystem>()!.DefaultFont!;
        var laid = new Dictionary<string, (string, TextDraw, TextBlock)>();
        foreach (var text in host.Engine.AllObjects.Select(o => o.GetComponent<Text>()).OfType<Text>())
        {
            // A text whose panel is shut still shows its language's entry once it opens.
            var selector = text.GetComponent<UITextLanguageSelector>();
            var value = selector is { textKey.Length: > 0 } ? table.Get(selector.textKey, language) : text.Value;
            if (string.IsNullOrWhiteSpace(value) || !text.TryGetLayout(out var layout)) continue;
            laid[text.Object.Path] = (value, layout, TextLayout.Measure(measure, font, value, layout));
        }
        // Texts that show in turn in one box, each measured in it: a paged panel's title names
        // each page; a key cell says it waits for a key or a button in the place of its binding;
        // the keys' message says why a binding was refused; the game page's link says how opening it went.
        void AlsoShown(Text? text, string tag, string value)
        {
            if (text != null && text.TryGetLayout(out var layout))
                laid[$"{text.Object.Path}#{tag}"] = (value, layout, TextLayout.Measure(measure, font, value, layout));
        }
        foreach (var pager in host.Engine.AllObjects.Select(o => o.GetComponent<SettingsPages>()).OfType<SettingsPages>())
            foreach (var key in pager.titles)
                AlsoShown(pager.Object.FindChild(SettingsPages.TitleName)?.GetComponent<Text>(), key, table.Get(key, language));
        foreach (var cell in host.Engine.AllObjects.Select(o => o.GetComponent<KeyBindingButton>()).OfType<KeyBindingButton>())
            foreach (var key in new[] { KeyBindingsController.kWaitText, KeyBindingsController.kPadWaitText })
                AlsoShown(cell.Object.FindChild(KeyBindingButton.kValueName)?.GetComponent<Text>(), key, table.Get(key, language));
        foreach (var keys in host.Engine.AllObjects.Select(o => o.GetComponent<KeyBindingsController>()).OfType<KeyBindingsController>())
            foreach (var (refusal, i) in Refusals.Select((r, i) => (r, i)))
                AlsoShown(keys.message, $"refusal{i}", KeyBindingsController.Explain(table, refusal, language, PadFamily.Neutral));
        foreach (var link in host.Engine.AllObjects.Select(o => o.GetComponent<Href>()).OfType<Href>())
            foreach (var key in new[] { Href.kOpeningKey, Href.kFailedKey })
                AlsoShown(link.feedback, key, string.Format(System.Globalization.CultureInfo.InvariantCulture, table.Get(key, language), link.href));
        return laid;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_stays_in_its_box_at_every_text_size_in_every_language(string screen)
    {
        using var measure = new FontFileMeasure();
        var faults = new List<string>();
        foreach (var language in GameState.kCurrentlySupportedLanguages)
        {
            Dictionary<string, (string Value, TextDraw Layout, TextBlock Block)>? asLaidOut = null;
            foreach (var percent in AccessibilitySettings.TextSizes)
            {
                var laid = LayOut(screen, language, percent, measure);
                asLaidOut ??= laid;
                foreach (var (path, (value, layout, block)) in laid)
                {
                    string where = $"{screen} {language} {percent}% {path} '{value.Replace('\n', '|')}'";
                    if (block.Width > layout.Area.Width + Tolerance || block.Height > layout.Area.Height + Tolerance)
                        faults.Add($"{where}: {block.Width:0}x{block.Height:0} px in a {layout.Area.Width:0}x{layout.Area.Height:0} box");
                    if (asLaidOut.TryGetValue(path, out var first) && block.Size < first.Block.Size * percent / 100f * ShrinkTolerance)
                        faults.Add($"{where}: drawn at {block.Size:0.0} px, not {percent}% of {first.Block.Size:0.0}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(100, 1f, 1f)]
    [InlineData(125, 1.25f, 1.048f)]
    [InlineData(150, 1.5f, 1.048f)]
    public void A_change_of_text_size_grows_panels_as_far_as_the_canvas_holds_them_and_every_text_fully(int percent, float smallZoom, float tallZoom)
    {
        using var host = Hosts.Create();
        TextSize.Follow(host.Engine);
        host.LoadSceneFromYaml("""
            objects:
              - name: Canvas
                components: [Canvas, { CanvasScaler: { reference_resolution: [1920, 1080], match_width_or_height: 0.5 } }, RectTransform]
                children:
                  - name: Small
                    components: [{ RectTransform: { size_delta: [900, 640] } }, GrowWithText]
                    children:
                      - { name: InSmall, components: [{ RectTransform: { size_delta: [800, 80] } }, { Text: { value: "Paused", font_size: 40 } }] }
                  - name: Tall
                    components: [{ RectTransform: { size_delta: [1160, 1000] } }, GrowWithText]
                    children:
                      - { name: InTall, components: [{ RectTransform: { size_delta: [800, 80] } }, { Text: { value: "Sound", font_size: 40 } }] }
                  - { name: Loose, components: [{ RectTransform: { size_delta: [800, 80] } }, { Text: { value: "Loading", font_size: 40 } }] }
            """, "sizes");
        host.Step();
        float pxPerUnit = host.Get<Canvas>("Canvas").ScaleFactor;
        // Changed while the screen shows: the next frame is laid out anew.
        AccessibilitySettings.Of(host.Engine).TextSizePercent = percent;
        host.Step();

        Assert.Equal(smallZoom, host.Get<RectTransform>("Small").Zoom, 3);
        Assert.Equal(tallZoom, host.Get<RectTransform>("Tall").Zoom, 3);
        foreach (var name in new[] { "InSmall", "InTall", "Loose" })
        {
            Assert.True(host.Get<Text>(name).TryGetLayout(out var layout));
            Assert.Equal(40 * percent / 100f * pxPerUnit, layout.Size, 2);
        }
    }
}
