/*
 * Tests that a fly starter passes each switch change on to its lamp but wakes its fly only at the
 * first switch-on. A RecordingDevice stands in as the lamp and keeps the states it receives, while
 * the animator's trigger and state names show the fly's progress from waking to hovering.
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
    public void The_lamp_follows_every_change_and_the_fly_wakes_once()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Lamp
                components: [RecordingDevice]
              - template: fly_starter
                name: Starter
                position: [0, 1]
                set: { StartFlyScript: { lamp: /Lamp } }
            """);
        host.Step();
        var starter = host.Get<StartFlyScript>("Starter");
        var animator = host.Get<Animator>("Starter");
        var fly = host.Find("Fly").Transform;
        // Taken before the first switch-on, as the base for the climb of more than 2 checked at
        // the end.
        var asleepAt = fly.Position2;

        starter.SetWorking(true);
        Assert.True(animator.GetBool(StartFlyScript.StartTrigger));
        // Gives the animator time to use up the trigger; only then does a false reading after the
        // second switch-on prove that it wasn't set again.
        host.StepSeconds(0.2f);
        Assert.Equal("waking", animator.CurrentStateName);
        starter.SetWorking(false);
        starter.SetWorking(true);
        Assert.False(animator.GetBool(StartFlyScript.StartTrigger));
        Assert.Equal(new[] { true, false, true }, host.Get<RecordingDevice>("Lamp").Calls);

        host.StepSeconds(2f);
        Assert.Equal("hover", animator.CurrentStateName);
        Assert.True(fly.Position2.Y > asleepAt.Y + 2, $"the fly hovers at {fly.Position2}");
    }
}
