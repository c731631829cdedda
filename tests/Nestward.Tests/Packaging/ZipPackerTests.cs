/*
 * Checks that ZipPacker.Pack stores Unix permissions and puts the packed folder's own name at the
 * head of each path, by packing a small tree and reading the archive back.
 */
using System.IO.Compression;
using Nestward.Packaging;

namespace Nestward.Tests.Packaging;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ZipPackerTests
{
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
            // The upper 16 bits of the external attributes hold the Unix mode, and 0x1FF keeps its
            // nine permission bits, dropping the file type.
            var modes = zip.Entries.ToDictionary(e => e.FullName, e => (e.ExternalAttributes >> 16) & 0x1FF);
            // Exactly two entries: the folders get none of their own.
            Assert.Equal(new[] { "Nestward/Nestward.app/Contents/MacOS/Nestward", "Nestward/README.txt" }, modes.Keys.Order());
            Assert.Equal(0b111_101_101, modes["Nestward/Nestward.app/Contents/MacOS/Nestward"]);
            // The mask picks the execute bits of user, group and others.
            Assert.Equal(0, modes["Nestward/README.txt"] & 0b001_001_001);
        }
        finally { Directory.Delete(root, true); }
    }
}
