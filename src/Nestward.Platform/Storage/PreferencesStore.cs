using System.Globalization;
using System.Text.Json;
using Nestward.Platform.Core;

namespace Nestward.Platform.Storage;

/// <summary>
/// Small named values (text, whole numbers, decimals) kept in one file in the config folder.
/// Changes stay in memory until <see cref="Flush"/>, which replaces the file atomically, so a
/// crash never leaves a half-written store.
///
/// Reading keeps whatever it can: an unknown section or an entry of the wrong kind is dropped
/// with a warning naming it, and every other entry stays (the save's signature among them). A
/// file that cannot be read at all (not JSON, not a regular file, no permission) is kept aside
/// as <c>preferences.json.unreadable-&lt;time&gt;</c> before anything is written in its place; if it
/// cannot be moved, the store never writes over it.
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

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, reading it if it exists. A
    /// <paramref name="readOnly"/> store changes nothing on disk: it keeps an unreadable file where
    /// it is and refuses to flush (for tools that only look).
    /// </summary>
    public PreferencesStore(string filePath, bool readOnly = false)
    {
        if (string.IsNullOrEmpty(filePath)) throw new ArgumentException("the preferences file path is empty", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
        IsReadOnly = readOnly;
        Load();
    }

    /// <summary>The store in its usual place, the config folder.</summary>
    public static PreferencesStore InFolder(string folder, bool readOnly = false) => new(Path.Combine(folder, FileName), readOnly);

    public string FilePath { get; }

    public bool IsReadOnly { get; }

    /// <summary>Why the file could not be read as a whole, or null when it was read (or absent).</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where the unreadable file was kept aside, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>Entries dropped while reading (an unknown section, a value of the wrong kind), as "section.key".</summary>
    public IReadOnlyList<string> DroppedEntries => dropped;
    private readonly List<string> dropped = new();

    /// <summary>Raised with the reason each time <see cref="TryFlush"/> cannot write the file.</summary>
    public CallbackList<string> WriteFailed { get; } = new();

    /// <summary>Set when an unreadable file could not be moved aside: writing would destroy it.</summary>
    private string? mustNotOverwrite;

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
        if (IsReadOnly) throw new InvalidOperationException($"{FilePath}: the store was opened read-only");
        if (mustNotOverwrite != null) throw new IOException(mustNotOverwrite);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.Replace(FilePath, Serialise());
        IsDirty = false;
    }

    /// <summary>
    /// As <see cref="Flush"/>, but a failure to write is logged and raised through
    /// <see cref="WriteFailed"/> instead of thrown: the values stay in memory and the game goes on.
    /// </summary>
    public bool TryFlush()
    {
        try
        {
            Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: preferences could not be saved: {e.Message}");
            WriteFailed.Invoke(e.Message);
            return false;
        }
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
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        JsonDocument doc;
        try
        {
            var bytes = RegularFile.ReadAllBytes(FilePath);
            // Names and strings are decoded only when read, after the parse, where a bad byte would throw.
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new InvalidDataException("the file is not valid UTF-8");
            doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new InvalidDataException("the top level is not an object");
            }
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Unreadable(e.Message);
            return;
        }
        using (doc)
        {
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not (TextSection or WholeSection or DecimalSection) || section.Value.ValueKind != JsonValueKind.Object)
                {
                    Drop(section.Name, section.Name is TextSection or WholeSection or DecimalSection ? "is not an object" : "is not a known section");
                    continue;
                }
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (TryReadEntry(section.Name, item, out var entry)) entries[item.Name] = entry;
                    else Drop(section.Name + "." + item.Name, "has a value of the wrong kind");
                }
            }
        }
        // What was dropped goes from the file at the next write, so it is not warned about for ever.
        if (dropped.Count > 0) IsDirty = true;
    }

    private void Drop(string name, string why)
    {
        dropped.Add(name);
        Log.Warning($"{FilePath}: '{name}' {why}; dropped, the other preferences are kept");
    }

    private void Unreadable(string reason)
    {
        LoadProblem = reason;
        entries.Clear();
        if (IsReadOnly)
        {
            Log.Error($"{FilePath}: unreadable preferences ({reason})");
            return;
        }
        KeptAsidePath = UnreadableCopies.MoveAside(FilePath);
        if (KeptAsidePath != null)
            Log.Error($"{FilePath}: unreadable preferences ({reason}); kept aside as {KeptAsidePath}, starting with none");
        else
        {
            mustNotOverwrite = $"{FilePath} could not be read ({reason}) nor kept aside, so it is not written over";
            Log.Error($"{FilePath}: unreadable preferences ({reason}); it cannot be moved aside either, so it is left as it is and not written over");
        }
    }

    private static bool TryReadEntry(string section, JsonProperty item, out Entry entry)
    {
        var v = item.Value;
        switch (section)
        {
            case TextSection when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.Text, v.GetString()!, 0, 0);
                return true;
            case WholeSection when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int whole):
                entry = new Entry(Kind.Whole, "", whole, 0);
                return true;
            case DecimalSection when v.ValueKind == JsonValueKind.String
                && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dec):
                entry = new Entry(Kind.Decimal, "", 0, dec);
                return true;
            default:
                entry = default;
                return false;
        }
    }
}
