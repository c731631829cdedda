using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>Every recorded solution passes its level with all three flies, the same way every time.</summary>
public sealed class SolutionReplayTests
{
    public static TheoryData<string> SolutionFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in SolutionRun.Files(GameHost.FindContentRoot())) data.Add(Path.GetFileName(f));
        return data;
    }

    private static SolutionRun.Result Replay(string file)
    {
        using var host = Hosts.Create();
        var path = Path.Combine(host.Content.Root, "solutions", file);
        var solution = Solution.Load(path, "content/solutions/" + file);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), solution.Scene);
        return SolutionRun.Replay(host, solution);
    }

    [Theory]
    [MemberData(nameof(SolutionFiles))]
    public void A_solution_passes_its_level_with_every_fly_and_replays_identically(string file)
    {
        var first = Replay(file);
        Assert.True(first.EndShown, $"{file}: the level never ended ({first.Frames} frames); trace {first.Trace}");
        Assert.True(first.Passed, $"{file}: the bug did not reach its home; trace {first.Trace}");
        Assert.Equal(3u, first.Flies);
        var second = Replay(file);
        Assert.Equal(first.Trace, second.Trace);
    }

    [Fact]
    public void Level_one_has_a_solution()
    {
        Assert.Contains(SolutionRun.Files(GameHost.FindContentRoot()), f => Path.GetFileName(f) == "chamber_1_level_1.yaml");
    }
}
