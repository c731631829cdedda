using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;

namespace Nestward.Tests.Level;

/// <summary>
/// Moves a player makes in levels 8, 17, 21, 22 and 24 that used to leave the bug alive with
/// nothing left to do but restart. Each recorded run now ends in the result panel, or leaves the
/// prop the level needs back in play.
/// </summary>
public sealed class SoftLockLevelsTests
{
    private static string Run(string name) =>
        Path.Combine(GameHost.FindContentRoot(), "..", "tests", "Nestward.Tests", "Level", "Runs", name + ".yaml");

    private static (SolutionRun.Result Result, GameHost Host) Play(string run)
    {
        var host = new GameHost(GameSetup.HostOptions());
        var result = SolutionRun.Replay(host, Solution.Load(Run(run), run));
        return (result, host);
    }

    /// <summary>Falls into the honey, onto the bare spines, or leaps for the far blocks over the honey: the level ends as failed.</summary>
    [Theory]
    [InlineData("chamber_1_level_8_into_the_honey")]
    [InlineData("chamber_1_level_8_onto_the_bare_cactus")]
    [InlineData("chamber_1_level_22_leap_over_the_honey")]
    public void A_fall_into_honey_or_onto_a_bare_cactus_ends_the_level_as_failed(string run)
    {
        var (result, host) = Play(run);
        using var h = host;
        Assert.True(result.EndShown, "the result panel came up");
        Assert.False(result.Passed);
    }

    /// <summary>
    /// The prop the level needs, left where the bug could never use it, is back in play: the
    /// book on the footstool, the cookie on the low shelf, or (level 21) stopped with room
    /// behind it and pushed back toward the cupboard.
    /// </summary>
    [Theory]
    [InlineData("chamber_1_level_17_book_too_early", "Book", 2.5f, 1.0f, 3.5f, 1.3f)]
    [InlineData("chamber_1_level_24_cookie_too_early", "Cookie", 2.9f, 3.3f, 5.9f, 3.8f)]
    [InlineData("chamber_1_level_21_left_first", "Cookie", 4.0f, 0.2f, 18f, 0.4f)]
    public void A_missed_prop_comes_back_into_play(string run, string prop, float xMin, float yMin, float xMax, float yMax)
    {
        var (result, host) = Play(run);
        using var h = host;
        Assert.False(result.EndShown);
        var p = host.Get<RigidBody>(prop).Position;
        Assert.InRange(p.X, xMin, xMax);
        Assert.InRange(p.Y, yMin, yMax);
    }

    /// <summary>
    /// Walking on from anywhere along the propped cupboard's top reaches the home shelf: no gap
    /// between them holds the bug wedged across it.
    /// </summary>
    [Theory]
    [InlineData("chamber_1_level_21", 18.7f)]
    [InlineData("chamber_1_level_21", 19.2f)]
    [InlineData("chamber_1_level_24", 18.9f)]
    [InlineData("chamber_1_level_24", 19.2f)]
    public void Walking_off_the_propped_cupboard_reaches_the_home(string scene, float x)
    {
        using var host = new GameHost(GameSetup.HostOptions());
        host.Engine.Scenes.LoadSceneNow(scene);
        host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Get<RigidBody>("Cookie").Position = new Vector2(18.2f, 0.3f);
        host.StepSeconds(0.6f);
        var level = host.Get<LevelManager>("LevelManager");
        host.Get<RigidBody>("Bug").Position = new Vector2(x, 12.1f);
        level.OnLeftRightButtonDirectionChanged(Nestward.Bug.Direction.Right);
        host.StepSeconds(6);
        Assert.True(level.data.isPassed, $"the bug stopped at {host.Get<RigidBody>("Bug").Position}");
    }
}
