/*
 * Loads a recording lamp and the fly starter template, then switches StartFlyScript by hand
 * through SetWorking and steps the host between checks. The single test runs in time order, so
 * each wait adds to the ones before: the trigger is raised, the animator wakes, a second off and
 * on leaves the trigger down, and the fly is caught halfway and then gone.
 */
using Nestward.Devices;
using Nestward.Platform.Animation;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class StartFlyScriptTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_lamp_follows_every_change_and_the_fly_wakes_once_and_flies_its_path_away()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Lamp
                components: [RecordingDevice]
              - template: fly_starter
                name: Starter
                position: [0, 1]
                set:
                  StartFlyScript: { lamp: /Lamp }
                  Fly/BezierMover: { path: [[0, 1], [1, 3], [2, 3], [3, 1], [9, 9]] }
            """);
        host.Step();
        var starter = host.Get<StartFlyScript>("Starter");
        var animator = host.Get<Animator>("Starter");
        var fly = host.Find("Fly").Transform;
        var sleepMark = host.Find("Zzz");

        starter.SetWorking(true);
        Assert.True(animator.GetBool(StartFlyScript.StartTrigger));
        host.StepSeconds(0.2f);
        Assert.Equal("awake", animator.CurrentStateName);
        starter.SetWorking(false);
        starter.SetWorking(true);
        Assert.False(animator.GetBool(StartFlyScript.StartTrigger));
        Assert.Equal(new[] { true, false, true }, host.Get<RecordingDevice>("Lamp").Calls);

        // Halfway through its one segment, at the curve's middle (1.5, 2.5), not where it slept;
        // switching on again did not start the flight over.
        host.StepSeconds(1.8f);
        // The first four path points make the cubic curve: at half time x is (0 + 3*1 + 3*2 + 3) /
        // 8 = 1.5 and y is (1 + 3*3 + 3*3 + 1) / 8 = 2.5. The fifth point, (9, 9), plays no part.
        Assert.InRange(fly.Position2.X, 1.4f, 1.6f);
        Assert.InRange(fly.Position2.Y, 2.4f, 2.6f);
        Assert.False(sleepMark.ActiveSelf);
        // By now 4.2 seconds have passed since the first switch-on, about twice the time to the
        // curve's middle.
        host.StepSeconds(2.2f);
        Assert.True(fly.Object.IsDestroyed, $"the fly is still at {fly.Position2} after its flight");
    }
}
