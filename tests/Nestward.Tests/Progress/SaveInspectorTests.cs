/*
 * Exercises SaveInspector.Run against a temporary folder, first empty and then holding a save
 * written by ProgressWorld, checking both the returned code and the printed text.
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
            // Inspection must only read: a folder or file created here would turn the next
            // inspection's "no save" into something else.
            Assert.Empty(Directory.GetFileSystemEntries(folder));

            // The using block must close before the second inspection, so that the world is
            // disposed and its changes are on disk when the inspector reads the folder.
            using (var world = new ProgressWorld(folder: folder))
            {
                world.State[0, 0].IsPassed = true;
                world.State[0, 0].FlyBonus = 3;
                world.State[0, 0].Time = 21.5f;
            }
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
}
