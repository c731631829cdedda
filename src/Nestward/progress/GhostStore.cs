using Nestward.Platform.Core;
using Nestward.Platform.Storage;

namespace Nestward.Progress;

/// <summary>
/// The ghosts of best runs, one file per level in the data folder's <c>ghosts/</c>. They are not
/// part of the signed record: a ghost that cannot be read (missing, damaged, foreign, too
/// large, from a newer game, not a regular file) is passed over with one warning and written
/// over at the level's next best, and a ghost that cannot be written only costs the ghost.
/// </summary>
public sealed class GhostStore
{
    public const string Folder = "ghosts";
    public const string Extension = ".ghost";

    private readonly PersistentDataFolder data;

    public GhostStore(PersistentDataFolder data) => this.data = data;

    public static GhostStore Of(Engine engine) => new(engine.Services.Require<PersistentDataFolder>());

    public static string RelativePath(string level) => Path.Combine(Folder, level + Extension);

    public string PathOf(string level) => data.PathOf(RelativePath(level));

    /// <summary>The level's ghost, or null when there is none or it cannot be used (then logged once, as a warning).</summary>
    public GhostTrace? TryLoad(string level)
    {
        var problem = Read(level, out var trace);
        if (problem != null) Log.Warning($"{PathOf(level)}: ghost not shown: {problem}");
        return trace;
    }

    /// <summary>Null with the trace when the level's ghost reads; otherwise why not. No file at all is no problem and no trace.</summary>
    public string? Read(string level, out GhostTrace? trace)
    {
        trace = null;
        byte[] bytes;
        try { bytes = data.ReadBounded(RelativePath(level), GhostFile.MaxBytes); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return e.Message; }
        return GhostFile.TryRead(bytes, level, out trace, out var problem) ? null : problem;
    }

    /// <summary>Writes the trace as its level's ghost, atomically; a failure is logged and answered false.</summary>
    public bool TrySave(GhostTrace trace)
    {
        try
        {
            data.Replace(RelativePath(trace.Level), GhostFile.Write(trace));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{PathOf(trace.Level)}: the ghost of this best run could not be written: {e.Message}");
            return false;
        }
    }
}
