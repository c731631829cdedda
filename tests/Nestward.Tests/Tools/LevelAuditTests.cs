using Nestward.Bug;
using Nestward.Level;
using Nestward.Tools;

namespace Nestward.Tests.Tools;

public sealed class LevelAuditTests
{
    private const long Budget = 60_000;
    private static readonly LevelVariant WithoutStep = new(Required: 0);

    [Theory]
    [InlineData(5f, true)]   // inside the envelope: the step is not needed
    // Above its top, and above what a touch of the ledge's side adds (a wall gives the air jumps back).
    [InlineData(16f, false)]
    public void A_gate_is_bypassed_exactly_when_it_stands_inside_the_jump_envelope(float height, bool bypass)
    {
        var r = AuditRooms.Search(AuditRooms.Gate(height), WithoutStep, softLocks: false, Budget);
        Assert.Equal(bypass, r.FoundHome);
        // A search that finds nothing must have looked: no home found among a handful of states proves nothing.
        if (!bypass) Assert.True(r.States > 20, $"the search explored only {r.States} states");
        if (bypass)
        {
            // The found run replays to the home in the room it was found in, the step taken out.
            using var host = AuditRooms.Host(AuditRooms.Gate(height, step: false));
            var replay = SolutionRun.Replay(host, r.HomeRun!);
            Assert.True(replay.Passed);
        }
    }

    [Fact]
    public void The_search_is_not_blind_the_gate_with_its_step_leads_home()
    {
        Assert.True(AuditRooms.Search(AuditRooms.Gate(10f), LevelVariant.Whole, softLocks: false, Budget).FoundHome);
    }

    [Theory]
    [InlineData(12f, true)]   // deeper than the envelope's top: nothing gets the bug out
    [InlineData(1.5f, false)] // a jump gets it out
    public void A_pit_is_a_soft_lock_exactly_when_the_bug_cannot_leave_it(float depth, bool stuck)
    {
        var r = AuditRooms.Search(AuditRooms.Pit(depth), LevelVariant.Whole, softLocks: true, Budget);
        if (!stuck)
        {
            Assert.Empty(r.SoftLocks);
            return;
        }
        var found = Assert.Single(r.SoftLocks);
        Assert.InRange(found.Position.X, 3f, 4.2f);
        Assert.True(found.Position.Y < -depth + 1);
    }

    [Theory]
    [InlineData(new[] { 1, 40 }, "stuck (3.")]  // walks right into the deep pit
    [InlineData(new[] { 1, 0 }, "free (")]      // stands on the floor
    public void The_stuck_check_of_a_recorded_run_says_where_it_ends(int[] run, string expected)
    {
        var solution = new Solution
        {
            Scene = AuditRooms.Scene,
            Frames = 300,
            Events = [new Solution.Event(run[0], run[1] > 0 ? Direction.Right : Direction.NotPressed, false)],
        };
        var file = Path.Combine(Directory.CreateTempSubdirectory("nestward-audit-").FullName, "run.yaml");
        File.WriteAllText(file, solution.ToYaml());
        var output = new StringWriter();
        int rc = AuditCommand.Stuck(file, output, () => AuditRooms.Host(AuditRooms.Pit(12f)));
        Assert.StartsWith(expected, output.ToString());
        Assert.Equal(expected.StartsWith("stuck", StringComparison.Ordinal) ? 1 : 0, rc);
    }
}
