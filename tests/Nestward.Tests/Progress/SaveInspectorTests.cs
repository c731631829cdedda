/*
 * Runs SaveInspector over real temporary folders and checks both the value it returns and the text
 * it writes. Each test makes its own folder, fills it through ProgressWorld or GhostStore, passes
 * a StringWriter to the inspector and deletes the folder in a finally block, so a failed assertion
 * leaves nothing behind. Both tests also compare folder listings, because an inspection may not
 * create or remove entries.
 */
using Nestward.Progress;

namespace Nestward.Tests.Progress;

public class SaveInspectorTests
{
    [Fact]
    public void Inspecting_reports_no_save_without_making_one_then_the_record_and_the_match()
    {
        var folder = Directory.CreateTempSubdirectory("nestward-inspect-").FullName;
        try
        {
            var first = new StringWriter();
            Assert.Equal(SaveInspector.NoSave, SaveInspector.Run(first, folder));
            Assert.Contains("no save", first.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(folder));

            // The block closes before the inspection, so the world is already disposed when the
            // second run reads the folder.
            using (var world = new ProgressWorld(folder: folder))
            {
                world.State[0, 0].IsPassed = true;
                world.State[0, 0].FlyBonus = 3;
                world.State[0, 0].Time = 21.5f;
            }
            // A fresh writer keeps the "no save" text of the first run out of the text checked
            // below.
            var second = new StringWriter();
            Assert.Equal(SaveInspector.Match, SaveInspector.Run(second, folder));
            var text = second.ToString();
            Assert.Contains("file and signature: match", text);
            Assert.Contains("room 1 level  1: passed     flies   3  time    21.50 s  hint NotPurchased", text);
            Assert.Contains("levels passed: 1 of 30, flies: 3", text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Inspecting_lists_each_ghost_with_its_time_size_and_whether_it_reads()
    {
        var folder = Directory.CreateTempSubdirectory("nestward-inspect-").FullName;
        try
        {
            using (var world = new ProgressWorld(folder: folder)) world.State[0, 0].IsPassed = true;
            var store = new GhostStore(new Nestward.Platform.Storage.PersistentDataFolder(folder));
            Assert.True(store.TrySave(GhostFileTests.Sample("chamber_1_level_1", poses: 10)));
            // Three ghosts, one for each outcome: a readable file, a file with a flipped byte, and
            // a directory standing where the file should be.
            GhostFileTests.MakeBad(store.PathOf("chamber_1_level_2"), "chamber_1_level_2", "flipped byte");
            Directory.CreateDirectory(store.PathOf("chamber_1_level_3"));
            // Sorted because the file system promises no order; the listing compares paths, not
            // contents.
            var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray();

            var output = new StringWriter();
            Assert.Equal(SaveInspector.Match, SaveInspector.Run(output, folder));
            var text = output.ToString();
            // Measured on disk, so the expected line holds whatever length the ghost format gives
            // ten poses.
            long size = new FileInfo(store.PathOf("chamber_1_level_1")).Length;
            Assert.Contains("ghosts: 3 in ", text);
            Assert.Contains($"  chamber_1_level_1: time 0:12.34 (12.340 s), flies 2, 10 steps, {size} bytes, readable", text);
            Assert.Contains("  chamber_1_level_2: ", text);
            Assert.Contains("not readable: damaged: its checksum does not match", text);
            Assert.Contains("  chamber_1_level_3: 0 bytes, not readable: a folder, not a file", text);
            Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
