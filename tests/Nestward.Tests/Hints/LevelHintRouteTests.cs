/*
 * Replays recorded solutions with a level's hint activated and checks that the route sets off
 * every mark under Hints; a second test checks that those marks are absent when the hint was not
 * activated. The hint state goes into the shared GameState before the level runs, and the marks
 * are gathered during the replay but judged after it.
 */
using Nestward.Hints;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

/// <summary>The levels' own hint marks lie along their routes: the recorded way home touches each off.</summary>
public sealed class LevelHintRouteTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(16)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(30)]
    public void With_the_hint_on_the_solution_still_passes_and_touches_off_every_mark_on_the_way(int level)
    {
        using var host = Hosts.Create();
        GameState.Instance[0, (uint)(level - 1)].HintActivationState = HintActivationState.Activated;
        var solution = Solution.Load(Path.Combine(GameHost.FindContentRoot(), "solutions", $"chamber_1_level_{level}.yaml"), $"level {level}");
        var marks = new List<PaidHintCondition>();
        var result = SolutionRun.Replay(host, solution, (frame, _) =>
        {
            // The replay loads the level itself, so the marks can only be looked up from inside
            // it. The list keeps the mark objects, whose state is read after the run.
            if (frame == 2) host.Find("Hints").GetComponentsInChildren(marks);
        });
        Assert.True(result.Passed && result.Flies == 3, $"passed {result.Passed} with {result.Flies} flies");
        Assert.NotEmpty(marks);
        Assert.All(marks, m => Assert.False(m.fullfilled, $"{m.Name} was never reached"));
    }

    [Fact]
    public void With_the_hint_off_the_level_marks_do_not_exist()
    {
        using var host = Hosts.Create();
        host.LoadScene("chamber_1_level_3");
        host.Step(2);
        Assert.Null(host.Engine.Find("Hints"));
        Assert.Null(host.Engine.Find("BooksAtTheFridge"));
    }
}
