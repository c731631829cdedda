/*
 * Drops a bug on or beside the cupboard and checks which of three outcomes follows: propped up by
 * cookies, left alone, or toppled with the level failed. Scene produces the YAML, and Run loads it
 * and counts the cupboard's and the level's events while a test steps the host. The tests then
 * compare those counters with the bodies' positions and rotations, so a Run has to exist before
 * any stepping and is disposed with its host at the end of the test.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

/// <summary>The kitchen cupboard template on a floor, its landing zone to the left, a bug dropped from above.</summary>
public sealed class CupboardTests
{
    private const float CupboardX = 4f, CupboardY = 6f;

    /// <summary>
    /// The extra text lands at column zero under the objects list, so its items must bring their
    /// own two-space indent. The landing zone sits 8 to the left of the cupboard, at x -4.
    /// </summary>
    private static string Scene(Vector2 bugAt, string extra = "") => $$"""
        objects:
          - name: LevelManager
            components: [LevelManager]
          - name: Floor
            tag: Floor
            layer: StaticPlatform
            position: [0, -0.5]
            components:
              - BoxCollider: { size: [60, 1] }
          - template: cupboard
            position: [{{CupboardX}}, {{CupboardY}}]
          - template: cupboard_landing
            position: [{{CupboardX - 8}}, 0]
          - name: Bug
            tag: Bug
            layer: Bug
            position: [{{bugAt.X}}, {{bugAt.Y}}]
            components:
              - RigidBody: { body_type: Dynamic, mass: 1, freeze_rotation: true }
              - CapsuleCollider: { size: [0.8, 0.7], direction: Horizontal }
        {{extra}}
        """;

    private sealed class Run : IDisposable
    {
        public readonly GameHost Host = Hosts.Create();
        public readonly CupboardFallsScript Cupboard;
        public readonly LevelManager Level;
        public int Started, Shown, Falls, Propped;

        /// <summary>
        /// Subscribes after loading but before the first step, so events raised while stepping are
        /// all counted.
        /// </summary>
        public Run(Vector2 bugAt, string extra = "")
        {
            Host.LoadSceneFromYaml(Scene(bugAt, extra), "chamber_1_level_21");
            Cupboard = Host.Get<CupboardFallsScript>("Cupboard");
            Level = Host.Get<LevelManager>("LevelManager");
            Level.LevelEndAnimationStarted.Add(() => Started++);
            Level.LevelEndAnimationShown.Add(_ => Shown++);
            Cupboard.startFalling.Add(() => Falls++);
            Cupboard.cupboardProppedUp.Add(() => Propped++);
        }

        public RigidBody Bug => Host.Get<RigidBody>("Bug");
        public RigidBody Body => Host.Get<RigidBody>("Cupboard");
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Both cookies start on the cupboard's left, the side it would fall towards, one above the
    /// other. The closing quotes sit two columns left of the items, which leaves the indent Scene
    /// needs.
    /// </summary>
    private const string TwoCookies = """
          - template: cookie
            name: Cookie1
            position: [2.1, 0.3]
          - template: cookie
            name: Cookie2
            position: [2.2, 1.6]
        """;

    [Fact]
    public void A_cookie_at_its_foot_props_it_up_once_and_its_top_holds_the_bug()
    {
        using var run = new Run(new Vector2(CupboardX, 14), TwoCookies);
        run.Host.StepSeconds(4);
        Assert.Equal(1, run.Propped);
        Assert.False(run.Cupboard.canFall);
        Assert.Equal(run.Host.Engine.Settings.LayerIndex("StaticPlatform"), run.Host.Find("Top").Layer);
        // Counts cannot be negative, so a zero sum means that each of the three is zero.
        Assert.Equal(0, run.Falls + run.Started + run.Shown);
        Assert.True(run.Bug.Position.Y > 11.7f, $"the bug stands on the top, y = {run.Bug.Position.Y}");
        Assert.InRange(run.Body.Rotation, -1f, 1f); // degrees: it only settles on its legs
    }

    [Fact]
    public void The_bug_against_its_side_does_nothing()
    {
        using var run = new Run(new Vector2(CupboardX - 2.2f, 0.5f));
        run.Bug.Velocity = new Vector2(3, 0);
        run.Host.StepSeconds(2);
        // Still able to fall: touching the side neither triggers the fall nor uses it up.
        Assert.True(run.Cupboard.canFall);
        Assert.Equal(0, run.Falls + run.Started + run.Shown);
        Assert.InRange(run.Body.Rotation, -1f, 1f); // degrees: it only settles on its legs
    }

    [Fact]
    public void Unpropped_it_falls_carries_the_bug_the_full_distance_in_half_a_second_and_fails_the_level_once()
    {
        using var run = new Run(new Vector2(CupboardX, 13));
        float fallX = float.NaN, fallTime = float.NaN, landTime = float.NaN, shownTime = float.NaN;
        var time = run.Host.Engine.Time;
        // The position is taken inside the event because the body starts moving afterwards, and
        // the destination below is measured from this x.
        run.Cupboard.startFalling.Add(() => { fallX = run.Body.Position.X; fallTime = time.TimeSinceStart; });
        run.Level.LevelEndAnimationShown.Add(_ => shownTime = time.TimeSinceStart);

        var xs = new List<(float T, float X)>();
        // Ends at the first shown result, or after 400 steps if none comes, in which case the
        // counts below fail.
        for (int i = 0; i < 400 && run.Shown == 0; i++)
        {
            run.Host.Step();
            if (!float.IsNaN(fallTime)) xs.Add((time.TimeSinceStart - fallTime, run.Bug.Position.X));
            // Keeps the first step at which the cupboard has turned past 60 degrees; this stands
            // for the landing. Positive rotation is counterclockwise, towards the landing zone.
            if (float.IsNaN(landTime) && run.Body.Rotation > 60) landTime = time.TimeSinceStart;
        }
        Assert.Equal(1, run.Falls);
        Assert.False(run.Cupboard.canFall);
        float destination = fallX + CupboardFallsScript.kMoveOffset;
        // Half a second (25 steps) after the fall began the bug is exactly at the destination, not before.
        var atHalf = xs.Find(p => MathF.Abs(p.T - CupboardFallsScript.kMoveTime) < 1e-3f);
        Assert.Equal(destination, atHalf.X, 3);
        // Samples are 0.02 s apart, so a tolerance of 0.001 can match only one of them. The bug
        // travels towards smaller x, hence a larger x one step earlier.
        var before = xs.Find(p => MathF.Abs(p.T - (CupboardFallsScript.kMoveTime - 0.02f)) < 1e-3f);
        Assert.True(before.X > destination + 0.3f, $"one step earlier the bug is still on its way, x = {before.X}");

        Assert.Equal(1, run.Started);
        Assert.Equal(1, run.Shown);
        Assert.InRange(shownTime - landTime, 1.5f, 2.5f);
        run.Host.StepSeconds(3); // settling pieces of the cupboard never show the result again
        Assert.Equal(1, run.Shown);
        Assert.False(run.Level.data.isPassed);
    }
}
