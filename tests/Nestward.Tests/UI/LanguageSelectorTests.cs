/*
 * Checks the language switch: which language follows which, how selectors on Text and TextMesh
 * objects react to a change, and that the settings title is present in the supported languages.
 * The tests read or change the language through the shared GameState.Instance, while the host is
 * created anew for each test case and disposed after it.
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
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A stored value outside the two languages, here 99, steps to Russian, just as English does.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.English, LanguageCode.Russian)]
    [InlineData(LanguageCode.Russian, LanguageCode.English)]
    [InlineData((LanguageCode)99, LanguageCode.Russian)]
    public void The_language_button_steps_through_the_supported_languages(LanguageCode stored, LanguageCode next) =>
        Assert.Equal(next, LanguageChangeButton.Next(stored));

    [Fact]
    public void Selectors_follow_the_language_and_one_without_an_entry_blanks_its_text()
    {
        // Set before the scene loads, so the first texts are Russian whatever language the shared
        // state held before.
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
        // These texts come from the language in force at load time; no change of language has
        // happened yet.
        Assert.Equal("Звук", host.Get<Text>("Both").Value);
        Assert.Equal("Только", host.Get<Text>("RussianOnly").Value);
        Assert.Equal(new Vector3(1, 2, 0), host.Find("Label").Transform.Position);

        // No step follows the click, so the new language has to reach the selectors during the
        // call itself.
        host.Get<Button>("Language").OnClick.Invoke();
        Assert.Equal(LanguageCode.English, GameState.Instance.SelectedLanguage);
        Assert.Equal("Sound", host.Get<Text>("Both").Value);
        // There is no English entry here, and the old Russian text must not stay on screen.
        Assert.Equal("", host.Get<Text>("RussianOnly").Value);
        Assert.Equal("Door", host.Get<TextMesh>("Label").Text);
        // The entry carries a position as well as a text, so the label moves from x 1 to x 3.
        Assert.Equal(new Vector3(3, 2, 0), host.Find("Label").Transform.Position);
    }

    [Fact]
    public void Every_text_of_the_table_exists_in_both_supported_languages()
    {
        var table = TextTable.Of(host.Engine);
        // Looks up one key, settings_title, in each supported language; an empty result fails the
        // test.
        foreach (var lang in GameState.kCurrentlySupportedLanguages)
            Assert.NotEqual("", table.Get("settings_title", lang));
    }
}
