/*
 * Replays the recorded solutions through SolutionRun and holds each run against a second one:
 * first in two separate verifications, then chained one after another in a single shared host.
 * SolutionFiles hands bare file names to the theory, and Verify joins each name to the solutions
 * folder again. The table test runs no game and feeds hand-made verdicts to the writer.
 */
using Nestward.Level;
using Nestward.Platform.Hosting;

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

    // The same check `--verify` runs, in the same kind of host.
    private static SolutionRun.Verdict Verify(string file) =>
        SolutionRun.Verify(Path.Combine(GameHost.FindContentRoot(), "solutions", file), "content/solutions/" + file, GameSetup.HostOptions());

    [Theory]
    [MemberData(nameof(SolutionFiles))]
    public void A_solution_passes_its_level_with_every_fly_and_replays_identically(string file)
    {
        var first = Verify(file);
        // A solution must be named after the scene it plays.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), first.Scene);
        Assert.True(first.Passed, $"{file}: the bug did not reach its home in {first.Frames} frames; trace {first.Trace}");
        Assert.Equal(SolutionRun.FliesPerLevel, first.Flies);
        Assert.True(first.Ok);
        var second = Verify(file);
        Assert.Equal(first.Trace, second.Trace);
    }

    [Fact]
    public void Every_solution_played_after_the_others_in_one_engine_twice_over_ends_as_it_does_alone()
    {
        // ToList matters here and on the results below: a lazy Select would run each lone
        // verification inside the loop, while the shared host is alive.
        var files = SolutionRun.Files(GameHost.FindContentRoot()).ToList();
        // Each alone first: two engines at once share the game's singletons.
        var alones = files.Select(f => SolutionRun.Verify(f, f, GameSetup.HostOptions())).ToList();
        using var host = new GameHost(GameSetup.HostOptions());
        var differences = new List<string>();
        // Twice over: the second pass starts from a house where every level is passed.
        foreach (var (file, alone) in files.Zip(alones).Concat(files.Zip(alones)))
        {
            // The host is not reset between runs, so anything one level leaves behind shows up as
            // a difference in the next.
            var chained = SolutionRun.Replay(host, Solution.Load(file, file));
            if (chained.Passed != alone.Passed || chained.Flies != alone.Flies || chained.Frames != alone.Frames || chained.Trace != alone.Trace)
                differences.Add($"{Path.GetFileName(file)}: alone passed={alone.Passed} flies={alone.Flies} frames={alone.Frames}, chained passed={chained.Passed} flies={chained.Flies} frames={chained.Frames}");
        }
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    [Fact]
    public void The_verify_table_has_one_row_per_solution_and_names_failures()
    {
        var rows = new[]
        {
            new SolutionRun.Verdict("a.yaml", "chamber_1_level_1", true, 3, 1500, 0.5, ""),
            new SolutionRun.Verdict("b.yaml", "chamber_1_level_2", true, 2, 1000, 0.5, ""),
        };
        var text = new StringWriter();
        SolutionRun.WriteTable(text, rows);
        var lines = text.ToString().TrimEnd().Split('\n');
        // A header, two rows and a summary.
        Assert.Equal(4, lines.Length);
        // 1500 frames of 0.02 s make 30 s of play, and done in 0.5 s that is 60 times real time.
        Assert.Contains("30.00 s", lines[1]);
        Assert.Contains("60x", lines[1]);
        // This row reached its home but with two flies of three, so the summary counts it as the
        // one failure.
        Assert.Contains("2/3", lines[2]);
        Assert.Equal("1 of 2 solution(s) fail", lines[3].TrimEnd());
    }

    [Fact]
    public void Level_one_has_a_solution()
    {
        Assert.Contains(SolutionRun.Files(GameHost.FindContentRoot()), f => Path.GetFileName(f) == "chamber_1_level_1.yaml");
    }
}
