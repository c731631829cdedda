using System.Numerics;
using Nestward.Bug;
using Nestward.Props;
using Nestward.Tests.Bug;

namespace Nestward.Tests.Props;

public sealed class HoneySinkTests
{
    /// <summary>
    /// A bug that stays in the honey is lost after the sink time, once, and the level ends; one
    /// that gets out before then is not, and a second fall counts afresh.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true)]   // lands in the honey and stays
    [InlineData(0.8f, false)]  // walks out after 0.8 s
    public void The_bug_sinks_only_after_staying_in_the_honey_for_the_sink_time(float secondsBeforeWalkingOut, bool lost)
    {
        using var f = new BugFixture(bugAt: new Vector2(0, 1), build: f =>
        {
            f.Ground();
            var zone = f.Box("Honey", new Vector2(0, 0.45f), new Vector2(4, 0.9f), layer: "Sensor", trigger: true);
            zone.AddComponent<BugToTheCactusScript>();
            zone.AddComponent<HoneySinkScript>().sink_seconds = 1.5f;
        });
        int ended = 0;
        f.Level.LevelEndAnimationStarted.Add(() => ended++);
        var honey = f.Engine.Find("Honey")!.GetComponent<HoneySinkScript>()!;
        int frames = (int)(secondsBeforeWalkingOut / 0.02f);
        f.Step(frames);
        if (!lost)
        {
            Assert.Equal(0, ended);
            // Out of the honey (a light push across the edge, as a heavy bug walks too slowly).
            f.Body.Position = new Vector2(4, 0.5f);
            f.Step(10);
            Assert.Equal(0f, honey.SecondsInside);
            f.Body.Position = new Vector2(0, 0.5f);
            f.Step(60); // 1.2 s: not long enough on its own, had the first stay been kept
        }
        f.Step(10);
        Assert.Equal(lost ? 1 : 0, ended);
        Assert.Equal(lost, !f.Body.Simulated);
    }
}
