using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Nestward.Progress;

/// <summary>
/// The ghost's file form, little-endian: the magic <c>NWGHOST</c> and a zero byte, a 16-bit
/// version, the level's scene name, the flies (8 bits), the run's time and the physics step
/// (32-bit floats, seconds), the name table (16-bit count, each name a length byte and UTF-8),
/// the pose count (32 bits) and the poses (x, y, rotation as floats, facing, state and picture
/// index), then the SHA-256 of everything before it. Reading checks every bound before it
/// trusts a number, so a damaged or foreign file is refused with the reason and never
/// allocates more than <see cref="MaxBytes"/>.
/// </summary>
public static class GhostFile
{
    public static ReadOnlySpan<byte> Magic => "NWGHOST\0"u8;
    public const ushort Version = 1;
    private const int PoseBytes = 4 + 4 + 4 + 1 + 2 + 2;
    private const int ChecksumBytes = 32;
    private const int MaxLevelNameBytes = 64;

    /// <summary>The largest file a trace can make; anything larger is not a ghost.</summary>
    public const int MaxBytes = 8 + 2 + 1 + MaxLevelNameBytes + 1 + 4 + 4 + 2
        + GhostTrace.MaxNames * (1 + GhostTrace.MaxNameBytes) + 4 + GhostTrace.MaxPoses * PoseBytes + ChecksumBytes;

    public static byte[] Write(GhostTrace trace)
    {
        using var stream = new MemoryStream(64 + trace.Count * PoseBytes);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            WriteName(w, trace.Level, MaxLevelNameBytes);
            w.Write((byte)Math.Min(trace.Flies, byte.MaxValue));
            w.Write(trace.Time);
            w.Write(trace.StepSeconds);
            w.Write((ushort)trace.Names.Count);
            foreach (var name in trace.Names) WriteName(w, name, GhostTrace.MaxNameBytes);
            w.Write(trace.Count);
            for (int i = 0; i < trace.Count; i++)
            {
                var p = trace[i];
                w.Write(p.X);
                w.Write(p.Y);
                w.Write(p.Rotation);
                w.Write(p.Facing);
                w.Write(p.State);
                w.Write(p.Sprite);
            }
        }
        var body = stream.ToArray();
        var file = new byte[body.Length + ChecksumBytes];
        body.CopyTo(file, 0);
        SHA256.HashData(body, file.AsSpan(body.Length));
        return file;
    }

    private static void WriteName(BinaryWriter w, string name, int maxBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        if (bytes.Length > maxBytes) throw new ArgumentException($"'{name}' is longer than {maxBytes} bytes", nameof(name));
        w.Write((byte)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// Reads a ghost of <paramref name="expectedLevel"/>. False with the reason when the bytes are
    /// not one: too short or too long, another kind of file, a newer version, damaged (checksum),
    /// another level, or values out of their range.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, string expectedLevel, out GhostTrace? trace, out string problem)
    {
        trace = null;
        if (bytes.Length > MaxBytes) { problem = $"{bytes.Length} bytes is larger than a ghost can be ({MaxBytes})"; return false; }
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic)) { problem = "not a ghost file"; return false; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        if (version != Version) { problem = $"version {version}; this game reads version {Version}"; return false; }
        if (bytes.Length < Magic.Length + 2 + ChecksumBytes) { problem = "cut short"; return false; }
        var body = bytes[..^ChecksumBytes];
        Span<byte> sum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(bytes[^ChecksumBytes..])) { problem = "damaged: its checksum does not match"; return false; }
        var r = new Reader(body, Magic.Length + 2);
        if (!r.Name(MaxLevelNameBytes, out var level) || level != expectedLevel)
        {
            problem = level == null ? "its level name cannot be read" : $"a ghost of {level}, not of {expectedLevel}";
            return false;
        }
        if (!r.Byte(out var flies) || !r.Float(out var time) || !r.Float(out var step) || !r.UShort(out var nameCount))
        { problem = "cut short"; return false; }
        if (!float.IsFinite(time) || time < 0 || !float.IsFinite(step) || step <= 0) { problem = "its time or step is out of range"; return false; }
        if (nameCount > GhostTrace.MaxNames) { problem = $"{nameCount} names, more than {GhostTrace.MaxNames}"; return false; }
        var names = new string[nameCount];
        for (int i = 0; i < nameCount; i++)
            if (!r.Name(GhostTrace.MaxNameBytes, out names[i]!)) { problem = "a name cannot be read"; return false; }
        if (!r.Int(out var count) || count < 1 || count > GhostTrace.MaxPoses) { problem = "its pose count is out of range"; return false; }
        if (r.Left != (long)count * PoseBytes) { problem = "its length does not match its pose count"; return false; }
        var read = new GhostTrace(level, count, withEmptyName: false) { Flies = flies, Time = time, StepSeconds = step };
        foreach (var name in names) read.AddName(name);
        for (int i = 0; i < count; i++)
        {
            r.Float(out var x); r.Float(out var y); r.Float(out var rotation);
            r.Byte(out var facing); r.UShort(out var state); r.UShort(out var sprite);
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(rotation) || (sbyte)facing is not (-1 or 1) || state >= nameCount || sprite >= nameCount)
            { problem = $"pose {i} is out of range"; return false; }
            read.Add(new GhostPose(x, y, rotation, (sbyte)facing, state, sprite));
        }
        trace = read;
        problem = "";
        return true;
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes, int at)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;
        private int at = at;

        public readonly long Left => bytes.Length - at;

        // The next n bytes, or false (and nothing taken) when fewer are left.
        private bool Take(int n, out ReadOnlySpan<byte> taken)
        {
            taken = default;
            if (Left < n) return false;
            taken = bytes.Slice(at, n);
            at += n;
            return true;
        }

        public bool Byte(out byte v)
        {
            bool ok = Take(1, out var b);
            v = ok ? b[0] : (byte)0;
            return ok;
        }

        public bool UShort(out ushort v)
        {
            bool ok = Take(2, out var b);
            v = ok ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;
            return ok;
        }

        public bool Int(out int v)
        {
            bool ok = Take(4, out var b);
            v = ok ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;
            return ok;
        }

        public bool Float(out float v)
        {
            bool ok = Take(4, out var b);
            v = ok ? BinaryPrimitives.ReadSingleLittleEndian(b) : 0;
            return ok;
        }

        public bool Name(int maxBytes, out string? name)
        {
            name = null;
            if (!Byte(out var length) || length > maxBytes || !Take(length, out var text)) return false;
            try { name = new UTF8Encoding(false, true).GetString(text); }
            catch (DecoderFallbackException) { return false; }
            return true;
        }
    }
}
