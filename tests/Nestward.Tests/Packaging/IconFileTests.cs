using System.Buffers.Binary;
using System.IO.Compression;
using Nestward.Packaging;

namespace Nestward.Tests.Packaging;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class IconFileTests
{
    private static readonly string Svg = Path.Combine(Platform.Hosting.GameHost.FindContentRoot(), "..", "packaging", "nestward.svg");

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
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
            int end = 6 + 16 * count;
            for (int i = 0; i < count; i++)
            {
                var entry = ico.Slice(6 + 16 * i, 16);
                int size = entry[0] == 0 ? 256 : entry[0];
                int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
                Assert.Equal(end, offset); // packed one after another, nothing overlapping
                Assert.Equal((size, size), PngSize(ico.Slice(offset, length)));
                end = offset + length;
                sizes.Add(size);
            }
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
                var (w, h) = PngSize(icns.Slice(at + 8, length - 8));
                Assert.Equal(w, h);
                found.Add((type, w));
                at += length;
            }
            Assert.Equal(IconFile.IcnsEntries.Select(e => (e.Type, e.Size)), found);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_zip_keeps_the_executable_bit_and_the_folder_as_its_top_entry()
    {
        var root = Directory.CreateTempSubdirectory("nestward-zip-").FullName;
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(root, "Nestward", "Nestward.app", "Contents", "MacOS")).FullName;
            File.WriteAllText(Path.Combine(folder, "Nestward"), "#!");
            File.SetUnixFileMode(Path.Combine(folder, "Nestward"), (UnixFileMode)0b111_101_101);
            File.WriteAllText(Path.Combine(root, "Nestward", "README.txt"), "read me");
            var zipPath = Path.Combine(root, "out.zip");
            ZipPacker.Pack(Path.Combine(root, "Nestward"), zipPath);
            using var zip = ZipFile.OpenRead(zipPath);
            var modes = zip.Entries.ToDictionary(e => e.FullName, e => (e.ExternalAttributes >> 16) & 0x1FF);
            Assert.Equal(new[] { "Nestward/Nestward.app/Contents/MacOS/Nestward", "Nestward/README.txt" }, modes.Keys.Order());
            Assert.Equal(0b111_101_101, modes["Nestward/Nestward.app/Contents/MacOS/Nestward"]);
            Assert.Equal(0, modes["Nestward/README.txt"] & 0b001_001_001);
        }
        finally { Directory.Delete(root, true); }
    }
}
