using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Progress;
using YamlDotNet.RepresentationModel;

namespace Nestward.UI;

/// <summary>
/// The game's texts per language, from every <c>content/texts/*.yaml</c>: each file maps a text
/// key to its texts by language name, <c>settings_title: { English: Settings, Russian: Настройки }</c>.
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
        {
            var display = content.DisplayPath(file);
            table.Add(YamlFile.Load(file, display), display);
        }
        return table;
    }

    /// <summary>Adds the texts of one file's root mapping.</summary>
    public void Add(YamlNode root, string displayName)
    {
        if (root is not YamlMappingNode map) throw new ContentException(displayName, (int)root.Start.Line, "expected a mapping of text keys");
        foreach (var (keyNode, value) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            if (fileOfKey.TryGetValue(key, out var other))
                throw new ContentException(displayName, (int)keyNode.Start.Line, $"text '{key}' is already given in {other}");
            if (value is not YamlMappingNode perLanguage)
                throw new ContentException(displayName, (int)value.Start.Line, $"text '{key}': expected a mapping of language to text");
            var entry = new Dictionary<LanguageCode, string>();
            foreach (var (langNode, textNode) in perLanguage.Children)
            {
                var langName = ((YamlScalarNode)langNode).Value ?? "";
                if (!Enum.TryParse<LanguageCode>(langName, ignoreCase: true, out var lang) || !Enum.IsDefined(lang))
                    throw new ContentException(displayName, (int)langNode.Start.Line,
                        $"text '{key}': unknown language '{langName}' (expected {string.Join(", ", Enum.GetNames<LanguageCode>())})");
                entry[lang] = (textNode as YamlScalarNode)?.Value
                    ?? throw new ContentException(displayName, (int)textNode.Start.Line, $"text '{key}.{langName}': expected a single text");
            }
            texts[key] = entry;
            fileOfKey[key] = displayName;
        }
    }

    public bool Has(string key) => texts.ContainsKey(key);

    public IReadOnlyDictionary<LanguageCode, string> Entries(string key) =>
        texts.TryGetValue(key, out var e) ? e : throw new KeyNotFoundException($"no text '{key}' in content/{Folder}");

    /// <summary>The text in <paramref name="language"/>; empty when the key has none in it.</summary>
    public string Get(string key, LanguageCode language) =>
        Entries(key).TryGetValue(language, out var s) ? s : "";

    /// <summary>The text in the player's language.</summary>
    public string Get(string key) => Get(key, GameState.Instance.SelectedLanguage);
}
