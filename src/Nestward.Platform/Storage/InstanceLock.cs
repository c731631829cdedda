namespace Nestward.Platform.Storage;

/// <summary>
/// One running game per data folder: an exclusive lock on a file in it, held until the process
/// ends or the lock is disposed. Two games over one folder would write the same temporary files
/// and lose each other's saves. The lock is the system's, so a crashed game never leaves it held;
/// a second open is refused at once rather than waiting.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "nestward.lock";

    private readonly FileStream? stream;

    private InstanceLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (creating the folder if needed), or answers null
    /// with <paramref name="holder"/> saying who holds it. A folder where no lock file can be made
    /// (read-only) is answered with a lock that holds nothing: the game runs, and its writes fail
    /// and are reported on their own.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out string holder)
    {
        var path = Path.Combine(folder, FileName);
        holder = "";
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive advisory lock on Unix; a second open fails at once.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            holder = "another copy of the game is running over " + folder;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
    }

    /// <summary>False when the folder could not hold a lock file and nothing is locked.</summary>
    public bool IsHeld => stream != null;

    public void Dispose() => stream?.Dispose();
}
