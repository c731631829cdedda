using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Shows the UI text of the player's language, re-read on every change of the progress record.
/// Its entries are given inline or, with <see cref="textKey"/>, taken from the text table. A
/// language without an entry blanks the text.
/// </summary>
[Needs(typeof(Text))]
public sealed class UITextLanguageSelector : Behaviour, IContentCheck
{
    public List<UITextLanguagePair> languageSpecificParametersSerialized = new();
    /// <summary>A key of the text table (content/texts) whose texts replace the inline entries.</summary>
    public string textKey = "";

    private Text? text;

    /// <summary>The key must be in the text table, with a text in every language.</summary>
    public void CheckContent(Engine engine)
    {
        if (textKey.Length == 0) return;
        var table = TextTable.Of(engine);
        if (!table.Has(textKey)) throw new InvalidOperationException($"UITextLanguageSelector names text '{textKey}', which content/{TextTable.Folder} does not hold");
    }

    protected override void Start()
    {
        text = GetComponent<Text>()!;
        LoadKey();
        UpdateText();
        Subscribe(GameState.Instance.dataUpdated, UpdateText);
    }

    /// <summary>Shows another text of the table from now on (a question asked for another reason).</summary>
    public void SetTextKey(string key)
    {
        if (key == textKey) return;
        textKey = key;
        if (text == null) return;
        LoadKey();
        UpdateText();
    }

    private void LoadKey()
    {
        if (textKey.Length == 0) return;
        var table = TextTable.Of(Engine);
        if (!table.Has(textKey)) throw new InvalidOperationException($"{Object.Path}: UITextLanguageSelector names text '{textKey}', which content/{TextTable.Folder} does not hold");
        languageSpecificParametersSerialized.Clear();
        foreach (var (lang, s) in table.Entries(textKey))
            languageSpecificParametersSerialized.Add(new UITextLanguagePair { language = lang, parameters = new UITextParameters { text = s } });
    }

    public void UpdateText()
    {
        if (text == null) return;
        var lang = GameState.Instance.SelectedLanguage;
        text.Value = "";
        foreach (var pair in languageSpecificParametersSerialized)
        {
            if (pair.language != lang) continue;
            text.Value = pair.parameters.text;
            break;
        }
    }
}
