using Nestward.Bug;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Level;

/// <summary>
/// The hazards of levels 5, 6 and 11 do what their rooms are built around: runs that ignore
/// them end in a failure, so a later change to the room cannot quietly defuse them.
/// </summary>
public sealed class HazardLevelsTests
{
    private static (SolutionRun.Result result, GameHost host) Play(string scene, int frames, params Solution.Event[] events)
    {
        var host = new GameHost(GameSetup.HostOptions());
        var result = SolutionRun.Replay(host, new Solution { Scene = scene, Frames = frames, Events = events });
        return (result, host);
    }

    private static Solution.Event Dir(int frame, Direction d) => new(frame, d, false);
    private static Solution.Event Jump(int frame) => new(frame, null, true);

    [Fact]
    public void Level_5_a_bug_that_walks_on_along_the_rug_without_jumping_is_hit_by_the_slipper()
    {
        // Over the sofa, onto the television and down to the rug, then straight on.
        var (result, host) = Play("chamber_1_level_5", 700,
            Dir(5, Direction.Right), Jump(40), Dir(70, Direction.NotPressed), Dir(180, Direction.Right), Jump(268), Dir(278, Direction.NotPressed), Dir(400, Direction.Right));
        using var h = host;
        Assert.False(result.Passed);
        Assert.True(result.EndShown);
        Assert.False(host.Find("SlipperSpawner").GetComponent<SlipperSpawnerScript>()!.isActive);
    }

    [Fact]
    public void Level_6_walking_on_into_the_bulb_from_the_mat_kills_and_the_mat_woke_the_fly()
    {
        var (result, host) = Play("chamber_1_level_6", 400,
            Dir(5, Direction.Right), Jump(42), Dir(60, Direction.NotPressed), Jump(85), Dir(130, Direction.Right), Jump(156));
        using var h = host;
        Assert.False(result.Passed);
        Assert.True(result.EndShown);
        Assert.NotEqual("asleep", host.Find("FlyStarter").GetComponent<Nestward.Platform.Animation.Animator>()!.CurrentStateName);
    }

    [Fact]
    public void Level_11_a_bug_that_waits_under_a_finger_is_pressed()
    {
        var (result, host) = Play("chamber_1_level_11", 400, Dir(5, Direction.Right), Dir(190, Direction.NotPressed));
        using var h = host;
        Assert.False(result.Passed);
        Assert.True(result.EndShown);
        Assert.Contains(new[] { "Finger", "Finger2" }, n => host.Find(n).GetComponent<FingerScript>()!.KilledBug);
    }
}
