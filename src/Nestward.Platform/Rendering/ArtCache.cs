using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Nestward.Platform.Storage;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Rasterised art kept on disk between runs, so an SVG is painted once, not at every start.
/// An entry is found by a hash of everything that decides its pixels (the file's bytes, the
/// scale, the painter's version and this format's) and is trusted only when its header, its
/// length and the checksum of its pixels all agree; anything else is painted again and
/// rewritten. An entry is read only if it is a regular file within the cache's bound, so a FIFO
/// or a link to a device in its place is passed over at once. Entries are written to a temporary
/// file and renamed into place, so a crash or a second process never leaves a half entry under a
/// real name. The cache is only ever a shortcut: a folder that cannot be written (read-only,
/// full) means art is painted each run, with one log line, and a folder that cannot be read
/// means nothing is found. It deletes nothing but files named as its own entries are, and a
/// cache folder that is a symbolic link is not its own: it is left alone, read, written and
/// pruned never, and art is painted each run.
/// Safe to use from several threads at once.
/// </summary>
public sealed class ArtCache
{
    /// <summary>The subfolder of the game's cache folder that holds art.</summary>
    public const string FolderName = "art";
    public const string EntryExtension = ".art";
    /// <summary>Raised whenever the layout of an entry or the way art is painted changes.</summary>
    public const int FormatVersion = 1;
    /// <summary>
    /// Past this many bytes of entries, the least recently used go. All the game's art at the
    /// size it is drawn takes about 7 MB, so several versions of it fit.
    /// </summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;
    /// <summary>A temporary file this old was left by a process that died while writing.</summary>
    public static readonly TimeSpan AbandonedAfter = TimeSpan.FromHours(1);
    /// <summary>A hit on an entry older than this renews its date, which is what the size bound goes by.</summary>
    public static readonly TimeSpan RenewAfter = TimeSpan.FromDays(1);

    private const uint Magic = 0x5452414E; // "NART", little-endian
    private const int HashBytes = 32;
    private const int HeaderSumBytes = 8;
    // magic, version, key, width, height, pixel checksum, payload length, header checksum; then the zlib-packed pixels
    private const int KeyAt = 8;
    private const int WidthAt = KeyAt + HashBytes;
    private const int PixelSumAt = WidthAt + 8;
    private const int PayloadLengthAt = PixelSumAt + HashBytes;
    private const int HeaderSumAt = PayloadLengthAt + 4;
    private const int HeaderBytes = HeaderSumAt + HeaderSumBytes;
    private const string TemporaryExtension = ".tmp";

    /// <summary>
    /// The versions of the painting libraries this build was made against, read from this
    /// assembly's own references: asking the libraries themselves would load them, which a run
    /// that finds all its art cached never needs to do.
    /// </summary>
    private static readonly Lazy<string> PainterVersion = new(() =>
    {
        var versions = new StringBuilder();
        foreach (var reference in typeof(ArtCache).Assembly.GetReferencedAssemblies())
            if (reference.Name is "Svg.Skia" or "Svg.Custom" or "Svg.Model" or "SkiaSharp") versions.Append(reference.Name).Append(' ').Append(reference.Version).Append(';');
        return versions.ToString();
    });

    private readonly string folder;
    private readonly long maxBytes;
    private volatile bool writesOff;
    private int pruned;
    private readonly Lazy<bool> foreign;

    public ArtCache(string folder, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        this.folder = Path.GetFullPath(folder);
        this.maxBytes = maxBytes;
        foreign = new Lazy<bool>(IsForeign);
    }

    /// <summary>
    /// A symbolic link where the folder should be leads to someone else's folder: pruning there
    /// would delete their files, and writing there would fill it past any bound this cache keeps.
    /// </summary>
    private bool IsForeign()
    {
        string? target;
        try { target = new DirectoryInfo(folder).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (target == null) return false;
        writesOff = true;
        Core.Log.Warning($"art cache: {folder} is a symbolic link (to {target}); the cache leaves it alone and art is painted at every start");
        return true;
    }

    public string Folder => folder;

    /// <summary>How many textures came from disk and how many were painted, for the benchmarks.</summary>
    public int Hits => hits;
    public int Misses => misses;
    private int hits, misses;

    /// <summary>
    /// The texture of an SVG file at a scale (as <see cref="SvgRasterizer.RasterizeFile"/>): read
    /// from the cache when a sound entry exists, else painted and stored.
    /// </summary>
    public Texture Rasterize(string path, float scale, string? displayName = null)
    {
        var found = Find(path, scale, displayName);
        return found.Size is { } size ? new Texture(found.TextureName, size.Width, size.Height, Pixels(found)) : Paint(found);
    }

    /// <summary>
    /// What the cache knows of a picture before its pixels are read: the file's bytes and key,
    /// and its size when an entry with a sound header exists for them.
    /// </summary>
    public sealed class Lookup
    {
        internal Lookup(string name, float scale, byte[] svg, byte[] key, string entry)
        {
            Name = name; Scale = scale; Svg = svg; Key = key; Entry = entry;
        }

        public string Name { get; }
        internal float Scale { get; }
        internal byte[] Svg { get; }
        internal byte[] Key { get; }
        internal string Entry { get; }
        internal byte[]? Bytes { get; set; }
        /// <summary>The texture's size from the entry's header; null when there is no usable entry.</summary>
        public (int Width, int Height)? Size { get; internal set; }
        public string TextureName => Path.GetFileNameWithoutExtension(Name);
    }

    /// <summary>
    /// Reads the SVG file and its entry's header (cheap: the pixels are read by
    /// <see cref="Pixels"/>). An entry whose header does not hold together counts as none.
    /// </summary>
    public Lookup Find(string path, float scale, string? displayName = null)
    {
        var name = displayName ?? path;
        var svg = SvgSafety.ReadFile(path, name);
        var key = Key(svg, scale);
        var found = new Lookup(name, scale, svg, key, EntryPath(name, scale, key));
        if (foreign.Value) return found;
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(found.Entry, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; } // none, or none to be had
        catch (InvalidDataException e) when (RegularFile.RefusalOf(e) is { } refused)
        {
            // A FIFO, a device or a giant: never waited on or read; the painted entry is renamed over it.
            Core.Log.Info($"art cache: the entry of {name} is unusable (it {refused.Reason}); it is painted again");
            return found;
        }
        if (HeaderProblem(bytes, key) is { } problem)
        {
            Core.Log.Info($"art cache: the entry of {name} is unusable ({problem}); it is painted again");
            return found;
        }
        found.Bytes = bytes;
        found.Size = (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(WidthAt)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(WidthAt + 4)));
        return found;
    }

    /// <summary>
    /// The pixels of a picture <see cref="Find"/> found an entry for, unpacked and checked, at
    /// the size its header gave; when they fail the check they are painted again and the entry is
    /// rewritten. A header can lie about the size and still hold together, so a painting of
    /// another size is fitted to the one promised for this run (the texture was already made at
    /// it), and the next run reads the rewritten entry at the true size.
    /// </summary>
    public byte[] Pixels(Lookup found)
    {
        var size = found.Size ?? throw new InvalidOperationException($"{found.Name}: no cache entry to read");
        var bytes = found.Bytes;
        found.Bytes = null;
        if (bytes != null)
        {
            if (PixelProblem(bytes, size, out var pixels) is { } problem)
                Core.Log.Info($"art cache: the entry of {found.Name} is unusable ({problem}); it is painted again");
            else
            {
                Interlocked.Increment(ref hits);
                Renew(found.Entry);
                return pixels!;
            }
        }
        var painted = Paint(found);
        if ((painted.Width, painted.Height) == size) return painted.Pixels;
        Core.Log.Info($"art cache: the entry of {found.Name} said {size.Width}x{size.Height} where the picture paints {painted.Width}x{painted.Height}; fitted for this run");
        return Fit(painted.Pixels, painted.Width, painted.Height, size.Width, size.Height);
    }

    /// <summary>RGBA pixels of one size stretched to another, nearest pixel.</summary>
    private static byte[] Fit(byte[] pixels, int width, int height, int toWidth, int toHeight)
    {
        var fitted = new byte[toWidth * toHeight * 4];
        for (int y = 0; y < toHeight; y++)
        {
            int fromRow = (int)((long)y * height / toHeight) * width;
            for (int x = 0; x < toWidth; x++)
                Buffer.BlockCopy(pixels, (fromRow + (int)((long)x * width / toWidth)) * 4, fitted, (y * toWidth + x) * 4, 4);
        }
        return fitted;
    }

    /// <summary>Paints a picture and stores it for the next run.</summary>
    public Texture Paint(Lookup found)
    {
        Interlocked.Increment(ref misses);
        var texture = SvgRasterizer.RasterizeText(RegularFile.Decode(found.Svg), found.Scale, found.Name);
        Write(found.Entry, found.Key, texture);
        // The picture's bytes are at hand, so it can be painted again: the window lets go of its pixels once uploaded.
        return new Texture(texture.Name, texture.Width, texture.Height, texture.Pixels,
            () => SvgRasterizer.RasterizeText(RegularFile.Decode(found.Svg), found.Scale, found.Name).Pixels);
    }

    private static byte[] Key(byte[] svg, float scale)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> fixedPart = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(fixedPart, FormatVersion);
        BinaryPrimitives.WriteSingleLittleEndian(fixedPart[4..], scale);
        hash.AppendData(fixedPart);
        hash.AppendData(Encoding.UTF8.GetBytes(PainterVersion.Value));
        hash.AppendData(svg);
        return hash.GetHashAndReset();
    }

    /// <summary>
    /// Named by the picture's place and scale, then by its content: when a file changes, its
    /// old entries are the ones that share the first part.
    /// </summary>
    private string EntryPath(string name, float scale, byte[] key)
    {
        // Only a name: any collision of the first part costs a repaint, never a wrong picture,
        // since the full key is checked inside the entry.
        ulong source = Fnv(MemoryMarshal.AsBytes(name.AsSpan()), Fnv(BitConverter.GetBytes(scale), FnvOffset));
        Span<byte> first = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(first, source);
        var file = new StringBuilder(16 + 1 + 32 + EntryExtension.Length);
        Hex(first, file).Append('-');
        Hex(key.AsSpan(0, 16), file).Append(EntryExtension);
        return Path.Combine(folder, file.ToString());
    }

    private const ulong FnvOffset = 14695981039346656037UL;

    /// <summary>FNV-1a: a quick, stable hash for names and headers, where a collision can cost no more than a repaint.</summary>
    private static ulong Fnv(ReadOnlySpan<byte> bytes, ulong hash)
    {
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private static StringBuilder Hex(ReadOnlySpan<byte> bytes, StringBuilder to)
    {
        const string digits = "0123456789abcdef";
        foreach (var b in bytes) to.Append(digits[b >> 4]).Append(digits[b & 15]);
        return to;
    }

    /// <summary>Why an entry's header cannot be trusted, or null.</summary>
    private static string? HeaderProblem(byte[] bytes, byte[] key)
    {
        if (bytes.Length < HeaderBytes) return "shorter than its header";
        var span = bytes.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) return "not an art cache entry";
        if (BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion) return "another format version";
        if (!span.Slice(KeyAt, HashBytes).SequenceEqual(key)) return "made from other content";
        if (!HeaderSum(span).SequenceEqual(span.Slice(HeaderSumAt, HeaderSumBytes))) return "its header does not match its checksum";
        int width = BinaryPrimitives.ReadInt32LittleEndian(span[WidthAt..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(span[(WidthAt + 4)..]);
        if (width is <= 0 or > SvgRasterizer.MaxTextureEdge || height is <= 0 or > SvgRasterizer.MaxTextureEdge) return $"a size of {width}x{height}";
        int payload = BinaryPrimitives.ReadInt32LittleEndian(span[PayloadLengthAt..]);
        if (payload != bytes.Length - HeaderBytes) return $"{bytes.Length - HeaderBytes} bytes of pixels where the header says {payload}";
        return null;
    }

    private static byte[] HeaderSum(ReadOnlySpan<byte> bytes)
    {
        var sum = new byte[HeaderSumBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, Fnv(bytes[..HeaderSumAt], FnvOffset));
        return sum;
    }

    /// <summary>Why an entry's pixels cannot be trusted, or null with the pixels.</summary>
    private static string? PixelProblem(byte[] bytes, (int Width, int Height) size, out byte[]? pixels)
    {
        pixels = null;
        var made = new byte[size.Width * size.Height * 4];
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes, HeaderBytes, bytes.Length - HeaderBytes, writable: false), CompressionMode.Decompress);
            z.ReadExactly(made);
            if (z.ReadByte() >= 0) return "more pixels than its size";
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { return "its pixels do not unpack: " + e.Message; }
        if (!SHA256.HashData(made).AsSpan().SequenceEqual(bytes.AsSpan(PixelSumAt, HashBytes))) return "its pixels do not match their checksum";
        pixels = made;
        return null;
    }

    /// <summary>Keeps entries in use young, so the size bound removes the ones no run has wanted for longest.</summary>
    private void Renew(string entry)
    {
        if (writesOff) return;
        try
        {
            var now = DateTime.UtcNow;
            if (now - File.GetLastWriteTimeUtc(entry) > RenewAfter) File.SetLastWriteTimeUtc(entry, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Write(string entry, byte[] key, Texture texture)
    {
        if (writesOff || foreign.Value) return;
        var pixels = texture.Pixels;
        using var packed = new MemoryStream(HeaderBytes + pixels.Length / 8);
        packed.SetLength(HeaderBytes);
        packed.Position = HeaderBytes;
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(pixels);
        var bytes = packed.GetBuffer();
        int length = (int)packed.Length;
        if (length > maxBytes) return; // the next read would refuse it, and pruning would take it at once
        var header = bytes.AsSpan(0, HeaderBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
        key.CopyTo(header[KeyAt..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[WidthAt..], texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[(WidthAt + 4)..], texture.Height);
        SHA256.HashData(pixels).CopyTo(header[PixelSumAt..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[PayloadLengthAt..], length - HeaderBytes);
        HeaderSum(header).CopyTo(header[HeaderSumAt..]);

        // A name of its own per writer: two processes painting the same picture never share a temporary file.
        var temporary = entry + "." + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8] + TemporaryExtension;
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(bytes, 0, length);
            File.Move(temporary, entry, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!writesOff)
            {
                writesOff = true;
                Core.Log.Warning($"art cache: cannot write in {folder} ({e.Message}); art is painted at every start");
            }
            return;
        }
        RemoveOlderVersions(entry);
        if (Interlocked.Exchange(ref pruned, 1) == 0) Prune();
    }

    /// <summary>The entries of the same picture and scale made from earlier content are of no more use.</summary>
    private void RemoveOlderVersions(string entry)
    {
        var file = Path.GetFileName(entry);
        var prefix = file[..(file.IndexOf('-') + 1)];
        try
        {
            foreach (var other in Directory.EnumerateFiles(folder, prefix + "*" + EntryExtension))
            {
                var name = Path.GetFileName(other);
                if (IsEntryName(name) && !string.Equals(name, file, StringComparison.Ordinal)) TryDelete(other);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // An entry's name: 16 hex digits of its place and scale, '-', 32 of its content, ".art".
    private const int SourceDigits = 16, ContentDigits = 32;
    private static readonly int EntryNameLength = SourceDigits + 1 + ContentDigits + EntryExtension.Length;

    /// <summary>Whether a file name is one this cache gives its entries; nothing else in the folder is its to delete.</summary>
    internal static bool IsEntryName(ReadOnlySpan<char> name) =>
        name.Length == EntryNameLength && name[SourceDigits] == '-' && name.EndsWith(EntryExtension, StringComparison.Ordinal)
        && IsLowerHex(name[..SourceDigits]) && IsLowerHex(name.Slice(SourceDigits + 1, ContentDigits));

    /// <summary>A writer's temporary file: an entry's name, then ".", the writer's own mark and ".tmp".</summary>
    internal static bool IsTemporaryName(ReadOnlySpan<char> name) =>
        name.Length > EntryNameLength + 1 + TemporaryExtension.Length && name[EntryNameLength] == '.'
        && name.EndsWith(TemporaryExtension, StringComparison.Ordinal) && IsEntryName(name[..EntryNameLength]);

    private static bool IsLowerHex(ReadOnlySpan<char> s) => !s.ContainsAnyExcept("0123456789abcdef");

    /// <summary>Prunes on the thread pool: a start keeps the cache within its bound even when it paints nothing.</summary>
    public Task PruneInBackground() => Pruning = Task.Run(Prune);

    /// <summary>The last <see cref="PruneInBackground"/>'s work; done when it is.</summary>
    public Task Pruning { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// At start and once after a run's first write: temporary files left by dead writers go, and
    /// when the entries pass the size bound, the least recently used go until they fill three
    /// quarters of it. Only files named as this cache names its own are counted or deleted.
    /// </summary>
    public void Prune()
    {
        if (foreign.Value) return;
        try
        {
            var now = DateTime.UtcNow;
            var entries = new List<FileInfo>();
            long total = 0;
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles())
            {
                if (IsTemporaryName(f.Name))
                {
                    if (now - f.LastWriteTimeUtc > AbandonedAfter) TryDelete(f.FullName);
                }
                else if (IsEntryName(f.Name))
                {
                    entries.Add(f);
                    total += f.Length;
                }
            }
            if (total <= maxBytes) return;
            entries.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            foreach (var f in entries)
            {
                if (total <= maxBytes * 3 / 4) break;
                TryDelete(f.FullName);
                total -= f.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
