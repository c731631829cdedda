using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Level;

/// <summary>
/// Recorded inputs that once reached a level's home without the device the level is built
/// around (a jump with quick air jumps over a gate meant to be out of reach). Each is replayed
/// on today's level and must no longer bring the bug home.
/// </summary>
public sealed class ShortcutTests
{
    private static string Folder => Path.Combine(Path.GetDirectoryName(GameHost.FindContentRoot())!, "tests", "Nestward.Tests", "Level", "Shortcuts");

    public static TheoryData<string> ShortcutFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.yaml").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShortcutFiles))]
    public void A_recorded_shortcut_past_a_device_no_longer_reaches_the_home(string file)
    {
        var verdict = SolutionRun.Verify(Path.Combine(Folder, file), file, GameSetup.HostOptions());
        Assert.False(verdict.Passed, $"{file} still reaches the home in {verdict.Frames} frames; trace {verdict.Trace}");
        // The shortcut still plays its level through: a level that failed to load would pass this test for nothing.
        Assert.True(verdict.Frames > 100, $"{file} ended after {verdict.Frames} frames");
    }
}
