using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// The game's texts per language, from every <c>content/texts/*.yaml</c>: each file maps a text
/// key to its texts by language name, <c>settings_title: { English: Settings, Russian: Настройки, German: Einstellungen, ... }</c>,
/// with a text in every supported language.
/// A key lives in one file only. Language selectors and code look texts up by key.
/// </summary>
public sealed class TextTable
{
    public const string Folder = "texts";

    private readonly Dictionary<string, Dictionary<LanguageCode, string>> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> fileOfKey = new(StringComparer.Ordinal);

    /// <summary>The table of the engine's content, read on first use.</summary>
    public static TextTable Of(Engine engine)
    {
        var existing = engine.Services.Get<TextTable>();
        if (existing != null) return existing;
        var content = engine.Factory as ContentDatabase
            ?? throw new InvalidOperationException("the engine has no content database to read texts from");
        var made = Load(content);
        engine.Services.Set(made);
        return made;
    }

    public static TextTable Load(ContentDatabase content)
    {
        var table = new TextTable();
        var dir = Path.Combine(content.Root, Folder);
        if (!Directory.Exists(dir)) return table;
        foreach (var file in Directory.GetFiles(dir, "*.yaml").OrderBy(f => f, StringComparer.Ordinal))
            table.Add(YamlFile.Read(file, new ContentContext(content, content.DisplayPath(file))));
        return table;
    }

    /// <summary>Adds the texts of one file's root mapping.</summary>
    public void Add(ContentNode root)
    {
        var displayName = root.Context.File;
        foreach (var (keyNode, value) in root.Mapping("a text file (a mapping of text keys)").Entries)
        {
            var key = keyNode.Text("a text key");
            if (fileOfKey.TryGetValue(key, out var other)) throw keyNode.Error($"text '{key}' is already given in {other}");
            var entry = new Dictionary<LanguageCode, string>();
            foreach (var (langNode, textNode) in value.Mapping($"text '{key}' (a mapping of language to text)").Entries)
            {
                var lang = langNode.Enum<LanguageCode>($"text '{key}': language");
                if (!Enum.IsDefined(lang)) throw langNode.Error($"text '{key}': '{langNode.Value}' is not one language");
                var text = textNode.Text($"text '{key}.{langNode.Value}'");
                if (Placeholders(text) is not { } used)
                    throw textNode.Error($"text '{key}.{langNode.Value}': a '{{' or '}}' that is not a placeholder such as {{0}} (write '{{{{' or '}}}}' for the brace itself)");
                entry[lang] = text;
            }
            // Every language the player can pick must be there, and format its text with the same arguments.
            var missing = GameState.kCurrentlySupportedLanguages.Where(l => !entry.ContainsKey(l)).ToList();
            if (missing.Count > 0) throw value.Error($"text '{key}' has no {string.Join(", ", missing)} text");
            string? first = null;
            int? firstUsed = null;
            foreach (var lang in GameState.kCurrentlySupportedLanguages)
            {
                var t = entry[lang];
                var used = Placeholders(t);
                if (firstUsed != null && used != firstUsed) throw value.Error($"text '{key}': the {lang} text uses other placeholders than the {first} text");
                first ??= lang.ToString();
                firstUsed = used;
            }
            texts[key] = entry;
            fileOfKey[key] = displayName;
        }
    }

    /// <summary>
    /// Which placeholders a text uses, as a bit per index ({0} is bit 0), or null when its braces
    /// do not form placeholders: such a text would throw the moment it is formatted.
    /// </summary>
    public static int? Placeholders(string text)
    {
        int used = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return null;
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int close = text.IndexOf('}', i);
            if (close < 0) return null;
            var inside = text.AsSpan(i + 1, close - i - 1);
            int colon = inside.IndexOfAny(',', ':');
            var index = colon < 0 ? inside : inside[..colon];
            if (!int.TryParse(index, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n > 30) return null;
            used |= 1 << n;
            i = close;
        }
        return used;
    }

    public bool Has(string key) => texts.ContainsKey(key);

    /// <summary>Every key of the table.</summary>
    public IEnumerable<string> Keys => texts.Keys;

    public IReadOnlyDictionary<LanguageCode, string> Entries(string key) =>
        texts.TryGetValue(key, out var e) ? e : throw new KeyNotFoundException($"no text '{key}' in content/{Folder}");

    /// <summary>The text in <paramref name="language"/>; empty when the key has none in it.</summary>
    public string Get(string key, LanguageCode language) =>
        Entries(key).TryGetValue(language, out var s) ? s : "";

    /// <summary>The text in the player's language.</summary>
    public string Get(string key) => Get(key, GameState.Instance.SelectedLanguage);
}
