using Nestward.Platform.Storage;

namespace Nestward.Fuzz;

/// <summary>
/// The preferences store over any file: it must open (keeping aside what it cannot read), and
/// what it read and then wrote must read back whole, with nothing dropped.
/// </summary>
public static class PreferencesTarget
{
    public static void Run(ReadOnlySpan<byte> input)
    {
        var folder = Scratch.Folder("preferences");
        var path = Path.Combine(folder, PreferencesStore.FileName);
        File.WriteAllBytes(path, input.ToArray());
        var store = new PreferencesStore(path);
        store.SetInt("fuzz.touched", 1);
        if (!store.TryFlush()) throw new IOException($"{path}: the store could not write its own file");
        var again = new PreferencesStore(path);
        if (again.LoadProblem != null || again.DroppedEntries.Count > 0 || again.GetInt("fuzz.touched") != 1)
            throw new InvalidDataException($"{path}: what the store wrote does not read back ({again.LoadProblem ?? string.Join(", ", again.DroppedEntries)})");
    }
}
