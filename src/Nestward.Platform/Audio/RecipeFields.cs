/*
 * Turns a YAML mapping into typed, range-checked settings. The constructor indexes the entries by
 * normalized key, and the typed readers all fetch through Get, which records the key as used. A
 * caller reads every field it supports and only then calls Done, since any key not yet fetched
 * counts as unknown. Bad input surfaces as an exception built by the content context from the
 * offending node.
 */
using System.Globalization;
using Nestward.Platform.Content;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Audio;

/// <summary>
/// Reads the keys of one YAML mapping of an audio file, remembering which were read, so that
/// <see cref="Done"/> can reject the ones nobody asked for. Keys match ignoring case and
/// underscores, like every other content key.
/// </summary>
internal sealed class RecipeFields
{
    /// <summary>
    /// Keyed by the normalized name; the tuple keeps the spelling from the file for error messages.
    /// </summary>
    private readonly Dictionary<string, (string Key, YamlNode Value)> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    public RecipeFields(YamlNode node, ContentContext ctx, string what)
    {
        Ctx = ctx;
        What = what;
        Node = node;
        var map = YamlFile.Mapping(node, ctx, what);
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, ctx, what + " key");
            // Spellings that normalize alike collide: 'fm_ratio' and 'FmRatio' both become
            // 'fmratio', so the second one throws.
            if (!entries.TryAdd(Normalize(key), (key, v))) throw ctx.Error(k, $"{what}: '{key}' appears twice");
        }
    }

    public ContentContext Ctx { get; }
    public string What { get; }
    public YamlNode Node { get; }

    private static string Normalize(string key) => key.Replace("_", "").ToLowerInvariant();

    /// <summary>
    /// Does not mark the key as used, so a key that is only tested here is still rejected by Done.
    /// </summary>
    public bool Has(string key) => entries.ContainsKey(Normalize(key));

    public YamlNode? Get(string key)
    {
        var k = Normalize(key);
        if (!entries.TryGetValue(k, out var e)) return null;
        used.Add(k);
        return e.Value;
    }

    public YamlNode Require(string key) => Get(key) ?? throw Ctx.Error(Node, $"{What}: missing '{key}'");

    public string? String(string key) => Get(key) is { } n ? YamlFile.Scalar(n, Ctx, $"{What}: '{key}'") : null;

    /// <summary>
    /// The fallback is returned as is, without the range check, so it may lie outside min..max.
    /// </summary>
    public double Number(string key, double fallback, double min, double max)
    {
        var n = Get(key);
        if (n == null) return fallback;
        return ParseNumber(n, key, min, max);
    }

    /// <summary>
    /// Null means the key is absent, which lets a caller tell that apart from any written number.
    /// </summary>
    public double? OptionalNumber(string key, double min, double max)
    {
        var n = Get(key);
        return n == null ? null : ParseNumber(n, key, min, max);
    }

    public float Float(string key, float fallback, float min, float max) => (float)Number(key, fallback, min, max);

    private double ParseNumber(YamlNode n, string key, double min, double max)
    {
        var text = YamlFile.Scalar(n, Ctx, $"{What}: '{key}'");
        // NaN needs its own test because both range comparisons below are false for it, which
        // would let it through.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || double.IsNaN(v))
            throw Ctx.Error(n, $"{What}: '{key}' must be a number, not '{text}'");
        if (v < min || v > max) throw Ctx.Error(n, $"{What}: '{key}' is {text}; it must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public bool Bool(string key, bool fallback)
    {
        var n = Get(key);
        if (n == null) return fallback;
        var text = YamlFile.Scalar(n, Ctx, $"{What}: '{key}'");
        return text.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw Ctx.Error(n, $"{What}: '{key}' must be true or false, not '{text}'"),
        };
    }

    public T Enum<T>(string key, T fallback) where T : struct, Enum
    {
        var n = Get(key);
        if (n == null) return fallback;
        var text = YamlFile.Scalar(n, Ctx, $"{What}: '{key}'");
        // TryParse also accepts numeric text such as '99', even when no member has that value;
        // IsDefined turns those down.
        if (System.Enum.TryParse<T>(text.Replace("_", ""), ignoreCase: true, out var v) && System.Enum.IsDefined(v)) return v;
        throw Ctx.Error(n, $"{What}: '{key}' is '{text}'; expected one of {string.Join(", ", System.Enum.GetNames<T>().Select(x => x.ToLowerInvariant()))}");
    }

    /// <summary>Rejects every key that was not read.</summary>
    public void Done()
    {
        // Throws at the first unread key it meets, so several unknown keys surface one per load.
        foreach (var (k, (key, value)) in entries)
        {
            if (used.Contains(k)) continue;
            throw Ctx.Error(value, $"{What} has no field '{key}'");
        }
    }
}
