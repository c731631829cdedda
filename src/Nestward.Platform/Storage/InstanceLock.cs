namespace Nestward.Platform.Storage;

/// <summary>
/// One running game per data folder and per config folder: an exclusive lock on a file in each,
/// held until the process ends or the lock is disposed. Two games over one data folder would
/// write the same temporary files and lose each other's saves; two over one config folder would
/// sign their saves in the same preferences, so each would find the other's signature and take
/// its own save for a forgery. The lock is the system's, so a crashed game never leaves it held;
/// a second open is refused at once rather than waiting. A lock file that cannot be locked (a
/// folder in its place, a folder where none can be made) refuses the start too: running unlocked
/// would let two games in unnoticed.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "nestward.lock";

    // What the system answers when another open holds the lock (EWOULDBLOCK on Linux and the BSDs).
    private const int HeldElsewhereLinux = 11, HeldElsewhereBsd = 35;

    private readonly List<FileStream> streams;

    private InstanceLock(List<FileStream> streams) => this.streams = streams;

    /// <summary>Takes the lock of one folder; see <see cref="TryAcquire(IEnumerable{string}, out string)"/>.</summary>
    public static InstanceLock? TryAcquire(string folder, out string refusal) => TryAcquire(new[] { folder }, out refusal);

    /// <summary>
    /// Takes the lock of every folder in <paramref name="folders"/> (creating them if needed), or
    /// takes none and answers null with <paramref name="refusal"/>, one sentence naming the file
    /// and why: another game holds it, or it cannot be locked at all.
    /// </summary>
    public static InstanceLock? TryAcquire(IEnumerable<string> folders, out string refusal)
    {
        var taken = new List<FileStream>();
        refusal = "";
        foreach (var folder in folders.Select(Path.GetFullPath).Distinct(StringComparer.Ordinal))
        {
            var stream = Lock(folder, out refusal);
            if (stream == null)
            {
                foreach (var s in taken) s.Dispose();
                return null;
            }
            taken.Add(stream);
        }
        return new InstanceLock(taken);
    }

    private static FileStream? Lock(string folder, out string refusal)
    {
        var path = Path.Combine(folder, FileName);
        refusal = "";
        try
        {
            Directory.CreateDirectory(folder);
            var info = new FileInfo(path);
            // A link to nowhere holds nothing; the lock file is made again in its place.
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false }) info.Delete();
            if (Directory.Exists(path))
            {
                refusal = $"{path} is a folder where the game keeps its lock file; remove it";
                return null;
            }
            // Read access is all a lock needs, so a read-only or immutable lock file still locks.
            // FileShare.None takes an exclusive advisory lock on Unix; a second open fails at once.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (e.HResult is HeldElsewhereLinux or HeldElsewhereBsd)
        {
            refusal = $"another copy of the game is running over {folder} (it holds {path}); only one may run at a time";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"{path} cannot be locked ({e.Message}), so another copy of the game could run over the same files";
        }
        return null;
    }

    /// <summary>True while the lock of every folder it was taken for is held.</summary>
    public bool IsHeld => streams.Count > 0;

    public void Dispose()
    {
        foreach (var s in streams) s.Dispose();
        streams.Clear();
    }
}
