using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Level;

public sealed class SafetyNetTests
{
    private const float Step = 0.02f;

    /// <summary>One frame of a scripted play: where the bug is and what the player does at time t.</summary>
    private readonly record struct Frame(Vector2 Bug, bool Alive = true, bool Steering = true, bool Popup = false);

    private static readonly Dictionary<string, Func<float, Frame>> Plays = new()
    {
        // Holding a direction against a wall.
        ["pushing a wall"] = t => new(new Vector2(3, 1)),
        // Jiggling on the spot, never half a unit from where it started.
        ["jiggling in a pit"] = t => new(new Vector2(3 + 0.2f * MathF.Sin(t * 9), 1 + 0.2f * MathF.Cos(t * 7))),
        // Walking for 5 s, then stuck: the stretch starts when it stopped.
        ["walking, then stuck"] = t => new(new Vector2(MathF.Min(t, 5f), 1)),
        // Tapping jump once a second, no direction held.
        ["tapping jump"] = t => new(new Vector2(3, 1), Steering: (int)MathF.Round(t / Step) % 50 == 1),
        // Not touching the controls at all: thinking, or away.
        ["idle"] = t => new(new Vector2(3, 1), Steering: false),
        // Steering for the first second, then letting go.
        ["let go"] = t => new(new Vector2(3, 1), Steering: t < 1f),
        // Standing a long while without touching anything, then pushing: only the pushing counts.
        ["waited, then pushes"] = t => new(new Vector2(3, 1), Steering: t >= 30f),
        // The pause popup open from 3 s to 20 s: hidden, and the clock waits.
        ["paused a while"] = t => new(new Vector2(3, 1), Popup: t is >= 3f and < 20f),
        // Dead at 6 s and back (a restart) at 7 s: the stretch begins again.
        ["died"] = t => new(new Vector2(3, 1), Alive: t is < 6f or >= 7f),
    };

    [Theory]
    [InlineData("pushing a wall", 7.9f, false)]
    [InlineData("pushing a wall", 8.1f, true)]
    [InlineData("jiggling in a pit", 8.1f, true)]
    [InlineData("walking, then stuck", 12.5f, false)]
    [InlineData("walking, then stuck", 13.1f, true)]
    [InlineData("tapping jump", 8.1f, true)]
    [InlineData("tapping jump", 8.5f, true)]
    [InlineData("idle", 30f, false)]
    [InlineData("let go", 30f, false)]
    [InlineData("waited, then pushes", 37.9f, false)]
    [InlineData("waited, then pushes", 38.1f, true)]
    [InlineData("paused a while", 15f, false)]
    [InlineData("paused a while", 24.9f, false)]
    [InlineData("paused a while", 25.1f, true)]
    [InlineData("died", 14.9f, false)]
    [InlineData("died", 15.1f, true)]
    public void The_tip_shows_after_eight_seconds_of_steering_without_getting_anywhere(string play, float seconds, bool stuck)
    {
        var rule = new SafetyNetRule();
        var script = Plays[play];
        bool shown = false;
        for (int i = 1; i * Step <= seconds + 1e-4f; i++)
        {
            var f = script(i * Step);
            shown = rule.Step(Step, f.Bug, f.Alive, f.Steering, f.Popup);
        }
        Assert.Equal(stuck, shown);
    }

    /// <summary>
    /// In a level: the bug walks into the wall and stays there; the tip comes after eight
    /// seconds, pulses the pause button, and goes once the player lets go of the keys.
    /// </summary>
    [Fact]
    public void In_a_level_the_tip_follows_a_bug_pushing_a_wall_and_goes_when_the_keys_are_let_go()
    {
        using var host = new GameHost(GameSetup.HostOptions());
        var run = new Solution
        {
            Scene = "chamber_1_level_21",
            Frames = 700,
            Events = new[] { new Solution.Event(5, Direction.Left, false), new Solution.Event(560, Direction.NotPressed, false) },
        };
        var seen = new Dictionary<int, (bool Shown, bool TipActive, float ButtonScale)>();
        SolutionRun.Replay(host, run, (frame, _) =>
        {
            if (frame is not (380 or 540 or 600 or 690)) return;
            var net = host.Engine.Find("SafetyNet")!.GetComponent<SafetyNetController>()!;
            var button = host.Engine.Find("PauseButton")!.Transform.LocalScale.X;
            seen[frame] = (net.Shown, host.Engine.Find("Tip")?.ActiveInHierarchy ?? false, button);
        });
        Assert.False(seen[380].Shown); // 7.6 s in, the last 2 of them walking to the wall
        Assert.True(seen[540].Shown && seen[540].TipActive);
        Assert.True(seen[600].Shown, "still shown 0.8 s after letting go");
        Assert.False(seen[690].Shown || seen[690].TipActive);
        Assert.Equal(1f, seen[690].ButtonScale);
    }
}
