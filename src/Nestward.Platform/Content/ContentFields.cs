namespace Nestward.Platform.Content;

/// <summary>
/// The fields of one mapping, read by name: keys match ignoring case and underscores, a key
/// given twice is an error, and <see cref="Done"/> refuses every key nobody read, so a misspelt
/// field never passes silently.
/// </summary>
public sealed class ContentFields
{
    private readonly Dictionary<string, (ContentNode Key, ContentNode Value)> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    public ContentFields(ContentNode node, string owner)
    {
        Node = node.Mapping(owner);
        Owner = owner;
        foreach (var (k, v) in Node.Entries)
        {
            var key = k.Text(owner + " key");
            if (!entries.TryAdd(ContentValues.NormalizeKey(key), (k, v))) throw k.Error($"{owner} sets '{key}' twice");
        }
    }

    public ContentNode Node { get; }
    /// <summary>What the mapping is, as errors name it ("a state", "sprite 'bug_idle'").</summary>
    public string Owner { get; }
    public ContentContext Ctx => Node.Context;

    public bool Has(string key) => entries.ContainsKey(ContentValues.NormalizeKey(key));

    /// <summary>The value of a field, marking it read; null when it is not given.</summary>
    public ContentNode? Get(string key)
    {
        var k = ContentValues.NormalizeKey(key);
        if (!entries.TryGetValue(k, out var e)) return null;
        used.Add(k);
        return e.Value;
    }

    /// <summary>The key node of a given field, for errors about the key itself.</summary>
    public ContentNode? KeyOf(string key) => entries.TryGetValue(ContentValues.NormalizeKey(key), out var e) ? e.Key : null;

    public ContentNode Require(string key) => Get(key) ?? throw Node.Error($"{Owner} needs '{key}'");

    public string? String(string key) => Get(key)?.Text(Field(key));
    public bool Bool(string key, bool fallback) => Get(key)?.Bool(Field(key)) ?? fallback;
    // Numbers take the range given, narrowed by the field's in ContentRanges.
    public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue) => Get(key)?.Int(Field(key), min, max, key) ?? fallback;
    public double Number(string key, double fallback, double min, double max) => Get(key)?.Double(Field(key), min, max, key) ?? fallback;
    public double? OptionalNumber(string key, double min, double max) => Get(key)?.Double(Field(key), min, max, key);
    public float Float(string key, float fallback, float min = float.MinValue, float max = float.MaxValue) => Get(key)?.Float(Field(key), min, max, key) ?? fallback;
    public T Enum<T>(string key, T fallback) where T : struct, System.Enum => Get(key) is { } n ? n.Enum<T>(Field(key)) : fallback;

    /// <summary>How a field is named in errors: "clip 'appear': loop".</summary>
    public string Field(string key) => $"{Owner}: '{key}'";

    /// <summary>Refuses every key that was not read.</summary>
    public void Done()
    {
        foreach (var (k, (key, _)) in entries)
            if (!used.Contains(k)) throw key.Error($"{Owner} has no field '{key.Value}'");
    }

    /// <summary>Reads the fields, then refuses any key outside <paramref name="allowed"/> (normalised names).</summary>
    public void Only(params string[] allowed)
    {
        foreach (var (k, (key, _)) in entries)
            if (Array.IndexOf(allowed, k) < 0) throw key.Error($"{Owner} has no field '{key.Value}'");
    }
}
