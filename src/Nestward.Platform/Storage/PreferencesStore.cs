using System.Globalization;
using System.Text.Json;
using Nestward.Platform.Core;

namespace Nestward.Platform.Storage;

/// <summary>
/// Small named values (text, whole numbers, decimals) kept in one file in the config folder.
/// Changes stay in memory until <see cref="Flush"/>, which replaces the file atomically, so a
/// crash never leaves a half-written store. An unreadable file is reported and treated as empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private enum Kind { Text, Whole, Decimal }

    private readonly record struct Entry(Kind Kind, string Text, int Whole, float Decimal);

    private const string TextSection = "text";
    private const string WholeSection = "int";
    private const string DecimalSection = "float";

    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it if it exists.</summary>
    public PreferencesStore(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentException("the preferences file path is empty", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store in its usual place, the config folder.</summary>
    public static PreferencesStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    /// <summary>True when a change has not been flushed yet.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public string? GetString(string key) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text : null;
    public string GetString(string key, string defaultValue) => GetString(key) ?? defaultValue;
    public int GetInt(string key, int defaultValue = 0) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Whole ? e.Whole : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => entries.TryGetValue(key, out var e) && e.Kind == Kind.Decimal ? e.Decimal : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, value ?? throw new ArgumentNullException(nameof(value)), 0, 0));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Whole, "", value, 0));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Decimal, "", 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) IsDirty = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old == entry) return;
        entries[key] = entry;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file now, atomically and through to the disk. Failures (a folder
    /// that cannot be written, a full disk) pass on to the caller; the values stay in memory.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.Replace(FilePath, Serialise());
        IsDirty = false;
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, TextSection, Kind.Text, (e, k) => w.WriteString(k, e.Text));
            WriteSection(w, WholeSection, Kind.Whole, (e, k) => w.WriteNumber(k, e.Whole));
            WriteSection(w, DecimalSection, Kind.Decimal, (e, k) => w.WriteString(k, e.Decimal.ToString("R", CultureInfo.InvariantCulture)));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind, Action<Entry, string> write)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in entries)
            if (e.Kind == kind) write(e, key);
        w.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not (TextSection or WholeSection or DecimalSection)) throw new InvalidDataException($"unknown section '{section.Name}'");
                if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{section.Name}' is not an object");
                foreach (var item in section.Value.EnumerateObject())
                    entries[item.Name] = ReadEntry(section.Name, item);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            entries.Clear();
            Log.Error($"{FilePath}: unreadable preferences ({e.Message}); starting with none");
        }
    }

    private static Entry ReadEntry(string section, JsonProperty item)
    {
        var v = item.Value;
        switch (section)
        {
            case TextSection when v.ValueKind == JsonValueKind.String:
                return new Entry(Kind.Text, v.GetString()!, 0, 0);
            case WholeSection when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int whole):
                return new Entry(Kind.Whole, "", whole, 0);
            case DecimalSection when v.ValueKind == JsonValueKind.String
                && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dec):
                return new Entry(Kind.Decimal, "", 0, dec);
            default:
                throw new InvalidDataException($"'{section}.{item.Name}' has a value of the wrong kind");
        }
    }
}
