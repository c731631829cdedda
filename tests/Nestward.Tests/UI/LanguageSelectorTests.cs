/*
 * Covers the choice of language and the texts that depend on it. The first tests check the ring of
 * supported languages and the selectors that swap text and position when the language button is
 * clicked. The last two walk the game's whole text table, for missing texts or differing
 * placeholders and for characters the font set lacks. Those two gather every problem in a list
 * before asserting, so one run reports them all.
 */
using System.Numerics;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

public sealed class LanguageSelectorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own host, and Dispose closes it
    /// afterwards.
    /// </summary>
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The languages form a ring: Portuguese is followed by Russian, and Russian preceded by
    /// Portuguese. The value 99 is not in the list and enters the ring at its ends, Next giving the
    /// first language and Previous the last.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.Russian, LanguageCode.English, LanguageCode.Portuguese)]
    [InlineData(LanguageCode.English, LanguageCode.German, LanguageCode.Russian)]
    [InlineData(LanguageCode.German, LanguageCode.French, LanguageCode.English)]
    [InlineData(LanguageCode.French, LanguageCode.Spanish, LanguageCode.German)]
    [InlineData(LanguageCode.Spanish, LanguageCode.Portuguese, LanguageCode.French)]
    [InlineData(LanguageCode.Portuguese, LanguageCode.Russian, LanguageCode.Spanish)]
    [InlineData((LanguageCode)99, LanguageCode.Russian, LanguageCode.Portuguese)]
    public void The_language_control_steps_through_the_supported_languages_both_ways(LanguageCode stored, LanguageCode next, LanguageCode previous)
    {
        Assert.Equal(next, LanguageChangeButton.Next(stored));
        Assert.Equal(previous, LanguageChangeButton.Previous(stored));
    }

    [Fact]
    public void Six_languages_are_offered_each_once_with_Russian_then_English_first()
    {
        var list = GameState.kCurrentlySupportedLanguages;
        Assert.Equal(new[] { LanguageCode.Russian, LanguageCode.English, LanguageCode.German, LanguageCode.French, LanguageCode.Spanish, LanguageCode.Portuguese }, list);
        // Pins the enum's numeric values too, so renumbering a member fails here even if the order
        // stays the same.
        Assert.Equal(new[] { 30, 10, 15, 14, 34, 28 }, list.Select(l => (int)l));
    }

    [Fact]
    public void Selectors_follow_the_language_and_one_without_an_entry_blanks_its_text()
    {
        // Set before the scene loads, so the first step must show Russian without any click, and
        // the one click below leads to English.
        GameState.Instance.SelectedLanguage = LanguageCode.Russian;
        host.LoadSceneFromYaml("""
            objects:
              - name: Language
                components: [Image, Button, LanguageChangeButton]
              - name: Both
                components:
                  - Text
                  - UITextLanguageSelector:
                      language_specific_parameters_serialized:
                        - { language: Russian, parameters: { text: "Звук" } }
                        - { language: English, parameters: { text: "Sound" } }
              - name: RussianOnly
                components:
                  - Text
                  - UITextLanguageSelector:
                      language_specific_parameters_serialized:
                        - { language: Russian, parameters: { text: "Только" } }
              - name: Label
                components:
                  - TextMesh
                  - TextMeshLanguageSelector:
                      language_specific_parameters_serialized:
                        - { language: Russian, parameters: { text: "Дверь", position: [1, 2, 0] } }
                        - { language: English, parameters: { text: "Door", position: [3, 2, 0] } }
            """, "languages");
        host.Step();
        Assert.Equal("Звук", host.Get<Text>("Both").Value);
        Assert.Equal("Только", host.Get<Text>("RussianOnly").Value);
        // The position is among the label's parameters, so a selector can move its object as well
        // as change the text.
        Assert.Equal(new Vector3(1, 2, 0), host.Find("Label").Transform.Position);

        // No host step follows the click: the selectors must have changed by the time Invoke
        // returns.
        host.Get<Button>("Language").OnClick.Invoke();
        Assert.Equal(LanguageCode.English, GameState.Instance.SelectedLanguage);
        Assert.Equal("Sound", host.Get<Text>("Both").Value);
        // There is no English entry, and the text must go blank rather than keep the Russian one.
        Assert.Equal("", host.Get<Text>("RussianOnly").Value);
        Assert.Equal("Door", host.Get<TextMesh>("Label").Text);
        Assert.Equal(new Vector3(3, 2, 0), host.Find("Label").Transform.Position);
    }

    [Fact]
    public void Every_text_of_the_game_exists_in_every_supported_language_with_the_same_placeholders()
    {
        var table = TextTable.Of(host.Engine);
        Assert.NotEmpty(table.Keys);
        var wrong = new List<string>();
        foreach (var key in table.Keys)
        {
            // English is the reference. Order and repeats may differ between languages, since "{1}
            // of {0}, {0}" reduces to "{0} {1}", but a format counts: "{0:0.0}" does not equal
            // "{0}".
            var english = PlaceholdersOf(table.Get(key, LanguageCode.English));
            foreach (var lang in GameState.kCurrentlySupportedLanguages)
            {
                var text = table.Get(key, lang);
                // An empty text is reported once, as empty, and its placeholders are not compared.
                // English passes through the loop as well, which catches its own empty texts.
                if (text.Trim().Length == 0) wrong.Add($"{key}.{lang} is empty");
                else if (PlaceholdersOf(text) != english) wrong.Add($"{key}.{lang} has {PlaceholdersOf(text)}, English {english}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_character_of_every_text_has_a_glyph_in_the_loaded_font_set()
    {
        var loaded = Platform.Desktop.RaylibRenderBackend.BuildCodepoints().ToHashSet();
        var table = TextTable.Of(host.Engine);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Walks runes rather than chars, so a character stored as a surrogate pair is looked up as
        // one code point. The entries come from the table itself, not from the list of supported
        // languages.
        foreach (var key in table.Keys)
            foreach (var (lang, text) in table.Entries(key))
                foreach (var rune in text.EnumerateRunes())
                    if (!loaded.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' in {key}.{lang}");
        Assert.Empty(missing);
    }

    /// <summary>The placeholders a text formats, sorted and without repeats ("{0} {1}"), read apart from the table's own check.</summary>
    private static string PlaceholdersOf(string text) =>
        string.Join(" ", System.Text.RegularExpressions.Regex.Matches(text.Replace("{{", "").Replace("}}", ""), @"\{\d+[^}]*\}")
            .Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));
}
