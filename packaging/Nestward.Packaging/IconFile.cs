using System.Buffers.Binary;
using Nestward.Platform.Rendering;

namespace Nestward.Packaging;

/// <summary>
/// The game's icon in the containers Windows and macOS read, each a set of PNG pictures of a
/// square SVG at the sizes the system picks from: <c>.ico</c> (embedded in the Windows
/// executable) and <c>.icns</c> (a macOS bundle's icon). Both systems accept PNG entries.
/// </summary>
public static class IconFile
{
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 256 };

    /// <summary>macOS's entry types and their pixel sizes (the "@2x" kinds are the next size up).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    private const int IcoHeaderBytes = 6;
    private const int IcoEntryBytes = 16;
    private const int IcnsHeaderBytes = 8;

    /// <summary>Writes an .ico or .icns file, chosen by the output's extension, painted from the SVG.</summary>
    public static void Write(string svgPath, string outputPath)
    {
        var cache = new Dictionary<int, byte[]>();
        byte[] Png(int size) => cache.TryGetValue(size, out var png) ? png : cache[size] = SvgRasterizer.EncodePng(svgPath, size);
        var extension = Path.GetExtension(outputPath).ToLowerInvariant();
        var bytes = extension switch
        {
            ".ico" => Ico(IcoSizes.Select(s => (s, Png(s))).ToList()),
            ".icns" => Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size))).ToList()),
            _ => throw new ArgumentException($"{outputPath}: an icon is written as .ico or .icns"),
        };
        File.WriteAllBytes(outputPath, bytes);
    }

    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        int offset = IcoHeaderBytes + IcoEntryBytes * images.Count;
        var result = new byte[offset + images.Sum(i => i.Png.Length)];
        var span = result.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = span.Slice(IcoHeaderBytes + IcoEntryBytes * i, IcoEntryBytes);
            // A byte each for width and height: 0 stands for 256.
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return result;
    }

    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var result = new byte[IcnsHeaderBytes + images.Sum(i => IcnsHeaderBytes + i.Png.Length)];
        var span = result.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)result.Length);
        int at = IcnsHeaderBytes;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(IcnsHeaderBytes + png.Length));
            png.CopyTo(span[(at + IcnsHeaderBytes)..]);
            at += IcnsHeaderBytes + png.Length;
        }
        return result;
    }
}
