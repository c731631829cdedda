using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nestward.Platform.Storage;

/// <summary>
/// Reads a file the game keeps only if it is a regular file of bounded size. A save or a
/// preferences file that is a link to a device (<c>/dev/zero</c>) would otherwise be read until
/// memory runs out, and a FIFO would block the open for ever. On Linux the file is opened without
/// blocking and its type and size are taken from the open descriptor, so nothing can swap the
/// file between the check and the read; elsewhere the attributes are checked before the read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Far above any save or preferences file the game writes (a few kilobytes).</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> when it is missing,
    /// <see cref="InvalidDataException"/> when it is not a regular file or is larger than
    /// <paramref name="maxBytes"/>, and the usual IO exceptions otherwise.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux()) return ReadOnLinux(path, maxBytes);
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path} does not exist", path);
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) throw NotRegular(path);
        if (info.Length > maxBytes) throw TooLarge(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadBounded(stream, path, maxBytes);
    }

    private static byte[] ReadOnLinux(string path, long maxBytes)
    {
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> status = stackalloc byte[StatxSize];
        if (Statx(fd, "", EmptyPath, StatxType | StatxSize_, ref MemoryMarshal.GetReference(status)) != 0)
            throw new IOException($"{path}: its type cannot be read (errno {Marshal.GetLastPInvokeError()})");
        ushort mode = BitConverter.ToUInt16(status.Slice(StatxModeOffset, 2));
        if ((mode & TypeMask) != RegularType) throw NotRegular(path);
        long size = BitConverter.ToInt64(status.Slice(StatxSizeOffset, 8));
        if (size > maxBytes) throw TooLarge(path, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadBounded(stream, path, maxBytes);
    }

    // Reads at most one byte past the bound, so a file that grows while it is read is still refused.
    private static byte[] ReadBounded(Stream stream, string path, long maxBytes)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        long total = 0;
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
        {
            total += n;
            if (total > maxBytes) throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static InvalidDataException NotRegular(string path) => new($"{path} is not a regular file");
    private static InvalidDataException TooLarge(string path, long maxBytes) => new($"{path} is larger than {maxBytes} bytes");

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        NoEntry or NotDirectory => new FileNotFoundException($"{path} does not exist", path),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"access to {path} is denied"),
        IsDirectory => new InvalidDataException($"{path} is not a regular file"),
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
