using Nestward.Platform.Core;

namespace Nestward.Platform.Storage;

/// <summary>The folder whose files outlive the run (the save file). Created when first needed.</summary>
public sealed class PersistentDataFolder
{
    public PersistentDataFolder(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("the data folder path is empty", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>The folder path joined with a file name by the platform's path rule.</summary>
    public string PathOf(string fileName) => System.IO.Path.Combine(Path, fileName);

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Creates the folder if it is missing; a failure passes on to the writer.</summary>
    public void EnsureExists() => Directory.CreateDirectory(Path);

    /// <summary>Creates the folder now if possible; a failure is logged, and surfaces again at the first write.</summary>
    internal void TryCreate()
    {
        try { EnsureExists(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder {Path} cannot be created: {e.Message}");
        }
    }
}
