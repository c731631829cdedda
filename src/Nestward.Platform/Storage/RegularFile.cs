using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nestward.Platform.Storage;

/// <summary>
/// Reads a file only if it is a regular file of bounded size: every file a user or a damaged disk
/// can replace goes through here (the save, the preferences, art cache entries, content). A file
/// that is a link to a device (<c>/dev/zero</c>) would otherwise be read until memory runs out,
/// and a FIFO would block the open for ever. On Linux the file is opened without blocking and its
/// type and size are taken from the open descriptor, so nothing can swap the file between the
/// check and the read; elsewhere the attributes are checked before the read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Far above any save or preferences file the game writes (a few kilobytes).</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> when it is missing,
    /// <see cref="InvalidDataException"/> when it is not a regular file or is larger than
    /// <paramref name="maxBytes"/> (<see cref="RefusalOf"/> tells which), and the usual IO
    /// exceptions otherwise.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var handle = OpenRegular(path, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadBounded(stream, path, maxBytes);
    }

    /// <summary>
    /// The file's text, decoded as <see cref="File.ReadAllText(string)"/> does (UTF-8 unless a
    /// byte order mark says otherwise), with the refusals of <see cref="ReadAllBytes"/>.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes) => Decode(ReadAllBytes(path, maxBytes));

    /// <summary>Text from bytes as <see cref="File.ReadAllText(string)"/> reads a file.</summary>
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Makes sure nothing but a regular file of at most <paramref name="maxBytes"/> sits at
    /// <paramref name="path"/>, for a file that something other than this class will read or
    /// write (the runtime's start-up profile): a FIFO, a device, a symbolic link (whose target
    /// would be written through) or an oversized file is removed. The link itself goes, never
    /// what it points to. Returns what was removed, or null when the path was absent or fine;
    /// throws the usual IO exceptions when it cannot be removed (a folder of that name).
    /// </summary>
    public static string? RemoveUnlessRegular(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var info = new FileInfo(path);
        string? refusal;
        if (info.LinkTarget != null) refusal = "is a symbolic link";
        else if (Directory.Exists(path))
        {
            Directory.Delete(path); // only an empty one: a folder with something in it is not ours to empty
            return "is a folder";
        }
        else if (!info.Exists) return null;
        else
        {
            try
            {
                // Type and size from the open file, without reading it; a FIFO opens at once here.
                using var handle = TryOpenRegular(path, maxBytes, out refusal);
                if (handle != null) return null;
            }
            catch (FileNotFoundException) { return null; }
        }
        File.Delete(path);
        return refusal;
    }

    /// <summary>Opens a file for reading after checking that it is regular and within the bound.</summary>
    private static SafeFileHandle OpenRegular(string path, long maxBytes) =>
        TryOpenRegular(path, maxBytes, out var refusal) ?? throw Refused(path, refusal!, tooLarge: refusal != NotRegular);

    /// <summary>The open file, or null with why it is refused; a missing or unreadable file throws.</summary>
    private static SafeFileHandle? TryOpenRegular(string path, long maxBytes, out string? refusal)
    {
        refusal = null;
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException($"{path} does not exist", path);
            if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) refusal = NotRegular;
            else if (info.Length > maxBytes) refusal = TooLarge(maxBytes);
            return refusal == null ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read) : null;
        }
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == IsDirectory) { refusal = NotRegular; return null; }
            throw ErrorFor(path, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> status = stackalloc byte[StatxSize];
        if (Statx(fd, "", EmptyPath, StatxType | StatxSize_, ref MemoryMarshal.GetReference(status)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"{path}: its type cannot be read (errno {errno})");
        }
        ushort mode = BitConverter.ToUInt16(status.Slice(StatxModeOffset, 2));
        long size = BitConverter.ToInt64(status.Slice(StatxSizeOffset, 8));
        if ((mode & TypeMask) != RegularType) refusal = NotRegular;
        else if (size > maxBytes) refusal = TooLarge(maxBytes);
        if (refusal == null) return handle;
        handle.Dispose();
        return null;
    }

    // Reads into one array of the size the open file has (the usual case: no copies), and on
    // past it only if the file grew meanwhile; at most one byte past the bound, so a file that
    // grows while it is read is still refused.
    private static byte[] ReadBounded(Stream stream, string path, long maxBytes)
    {
        var bytes = new byte[Math.Min(stream.Length, maxBytes)];
        int got = 0, n;
        while (got < bytes.Length && (n = stream.Read(bytes, got, bytes.Length - got)) > 0) got += n;
        if (got < bytes.Length) return bytes[..got];
        var chunk = new byte[16 * 1024];
        if ((n = stream.Read(chunk, 0, 1)) == 0) return bytes;
        using var buffer = new MemoryStream();
        buffer.Write(bytes);
        long total = got;
        do
        {
            total += n;
            if (total > maxBytes) throw Refused(path, TooLarge(maxBytes), tooLarge: true);
            buffer.Write(chunk, 0, n);
        }
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0);
        return buffer.ToArray();
    }

    /// <summary>Why a read was refused: "is not a regular file" or "is larger than N bytes", and which of the two.</summary>
    public readonly record struct Refusal(string Reason, bool TooLarge);

    /// <summary>The refusal an exception of this class's reads carries; null for any other failure.</summary>
    public static Refusal? RefusalOf(Exception e) =>
        e is InvalidDataException && e.Data[ReasonKey] is string reason ? new Refusal(reason, e.Data[TooLargeKey] is true) : null;

    private const string ReasonKey = "Nestward.RegularFile.Reason", TooLargeKey = "Nestward.RegularFile.TooLarge";

    private static InvalidDataException Refused(string path, string reason, bool tooLarge)
    {
        var e = new InvalidDataException($"{path} {reason}");
        e.Data[ReasonKey] = reason;
        e.Data[TooLargeKey] = tooLarge;
        return e;
    }

    private const string NotRegular = "is not a regular file";
    private static string TooLarge(long maxBytes) => $"is larger than {maxBytes} bytes";

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        NoEntry or NotDirectory => new FileNotFoundException($"{path} does not exist", path),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"access to {path} is denied"),
        _ => new IOException($"{path} cannot be opened (errno {errno})"),
    };

    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize_ = 0x200;
    private const int StatxSize = 256, StatxModeOffset = 28, StatxSizeOffset = 40;
    private const ushort TypeMask = 0xF000, RegularType = 0x8000;
    private const int NotPermitted = 1, NoEntry = 2, AccessDenied = 13, NotDirectory = 20, IsDirectory = 21;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
