using System.Numerics;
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

    [Fact]
    public void The_search_waits_for_a_device_whose_moment_comes_seconds_later()
    {
        // The bird throws a bug on its perch every four seconds, three seconds in: the search
        // must wait on the perch for it and jump at the throw. Frozen, the clock throws nothing
        // and the ledge stands above the envelope.
        var room = AuditRooms.Clock(ClockPerch, ClockLedge);
        Assert.True(AuditRooms.Search(room, LevelVariant.Whole, softLocks: false, ClockBudget).FoundHome, "no way home found with the clock");
        var frozen = AuditRooms.Search(room, WithoutStep, softLocks: false, ClockBudget);
        Assert.False(frozen.FoundHome, "home reached with the clock frozen");
        Assert.True(frozen.States > 20, $"the search explored only {frozen.States} states");
    }

    [Theory]
    [InlineData(20, 30, true)]    // the same second of the clock's cycle
    [InlineData(20, 120, false)]  // two seconds later: the throw is one second off, not three
    public void A_bug_waiting_on_a_device_is_another_state_as_the_device_comes_round(int first, int second, bool same)
    {
        using var probe = new LevelProbe(() => AuditRooms.Host(AuditRooms.Clock(ClockPerch, ClockLedge)), AuditRooms.Scene, LevelVariant.Whole);
        probe.Replay([], first);
        ulong early = probe.Key();
        var at = probe.BugPosition;
        probe.Replay([], second);
        Assert.True(Vector2.Distance(at, probe.BugPosition) < 0.01f, "the bug moved while it waited");
        Assert.Equal(same, early == probe.Key());
    }

    // The ledge 6.3 above the perch (farther along than a jump reaches at that height) and 9.3
    // above the floor (over the envelope's top).
    private const float ClockPerch = 3f;
    /// <summary>Each round waits seconds of the clock's cycle: the budget of a level's search in CI.</summary>
    private const long ClockBudget = 150_000;
    private const float ClockLedge = 9.3f;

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
