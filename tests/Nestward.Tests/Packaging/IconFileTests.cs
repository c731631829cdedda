/*
 * Has IconFile turn the packaging SVG into an .ico and an .icns, chosen by the target's extension,
 * and reads the bytes back by hand. Each test walks the container's entries, passes every embedded
 * picture to PngSize and compares the sizes found, in order, with IconFile's own tables. The files
 * go to the temp folder under a random name and are deleted even when a check fails.
 */
using System.Buffers.Binary;
using Nestward.Packaging;

namespace Nestward.Tests.Packaging;

public class IconFileTests
{
    private static readonly string Svg = Path.Combine(Platform.Hosting.GameHost.FindContentRoot(), "..", "packaging", "nestward.svg");

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        // After the 8-byte signature comes the IHDR chunk: 4 bytes of length, 4 of type, then
        // width at 16 and height at 20, big-endian.
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_ico_holds_a_square_picture_at_each_size_its_directory_names()
    {
        var path = Path.Combine(Path.GetTempPath(), $"nestward-{Guid.NewGuid():N}.ico");
        try
        {
            IconFile.Write(Svg, path);
            var ico = File.ReadAllBytes(path).AsSpan();
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico[2..]));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico[4..]);
            var sizes = new List<int>();
            // The first picture must follow the 6-byte header and the 16-byte entries: with three
            // entries, at byte 54.
            int end = 6 + 16 * count;
            for (int i = 0; i < count; i++)
            {
                var entry = ico.Slice(6 + 16 * i, 16);
                // One byte cannot hold 256, so the format writes it as 0.
                int size = entry[0] == 0 ? 256 : entry[0];
                int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
                Assert.Equal(end, offset); // packed one after another, nothing overlapping
                Assert.Equal((size, size), PngSize(ico.Slice(offset, length)));
                end = offset + length;
                sizes.Add(size);
            }
            // No bytes may trail the last picture.
            Assert.Equal(ico.Length, end);
            Assert.Equal(IconFile.IcoSizes, sizes);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_icns_holds_each_type_at_its_size_and_says_its_own_length()
    {
        var path = Path.Combine(Path.GetTempPath(), $"nestward-{Guid.NewGuid():N}.icns");
        try
        {
            IconFile.Write(Svg, path);
            var icns = File.ReadAllBytes(path).AsSpan();
            Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns[..4]));
            Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns[4..]));
            var found = new List<(string, int)>();
            for (int at = 8; at < icns.Length;)
            {
                var type = System.Text.Encoding.ASCII.GetString(icns.Slice(at, 4));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns[(at + 4)..]);
                // An entry's length includes its own 8-byte header, so the picture is 8 bytes
                // shorter while the step to the next entry is the full length.
                var (w, h) = PngSize(icns.Slice(at + 8, length - 8));
                Assert.Equal(w, h);
                found.Add((type, w));
                at += length;
            }
            Assert.Equal(IconFile.IcnsEntries.Select(e => (e.Type, e.Size)), found);
        }
        finally { File.Delete(path); }
    }
}
