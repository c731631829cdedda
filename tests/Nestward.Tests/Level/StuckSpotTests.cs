using Nestward.Platform.Hosting;
using Nestward.Tools;

namespace Nestward.Tests.Level;

/// <summary>
/// Recorded inputs that once left the bug alive but unable to move in a level. Each is replayed
/// and the soft-lock check run from where it ends must find a way out.
/// </summary>
public sealed class StuckSpotTests
{
    private static string Folder => Path.Combine(Path.GetDirectoryName(GameHost.FindContentRoot())!, "tests", "Nestward.Tests", "Level", "StuckSpots");

    public static TheoryData<string> StuckFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.yaml").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(StuckFiles))]
    public void A_once_stuck_spot_now_lets_the_bug_move_on(string file)
    {
        var output = new StringWriter();
        int rc = AuditCommand.Stuck(Path.Combine(Folder, file), output);
        Assert.True(rc == 0, $"{file}: {output}");
        Assert.StartsWith("free", output.ToString());
    }
}
