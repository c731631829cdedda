/*
 * Takes one title image through HideAfterSeconds: fully shown, held by a stopped clock, then faded
 * and switched off.
 */
using Nestward.Platform.UI;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

public sealed class HideAfterSecondsTests
{
    [Fact]
    public void The_title_shows_its_while_then_fades_and_switches_off_and_a_pause_holds_it()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Canvas
                components: [Canvas, RectTransform]
                children:
                  - name: Title
                    components: [RectTransform, Image, HideAfterSeconds: { seconds: 1, fade_seconds: 0.5 }]
            """);
        host.Step();
        var title = host.Find("Title");
        host.StepSeconds(0.9f);
        Assert.True(title.ActiveSelf);
        Assert.True(host.Get<Image>("Title").Color.A > 0.99f);
        // Stopped at about 0.9 s. Were the next two seconds counted, the title would be long past
        // its end at 1.5 s.
        host.Engine.Time.TimeScale = 0;
        host.StepSeconds(2f);
        Assert.True(title.ActiveSelf);
        host.Engine.Time.TimeScale = 1;
        // About 1.6 s of running time in all, past 1 s shown plus 0.5 s of fade.
        host.StepSeconds(0.7f);
        Assert.False(title.ActiveSelf);
    }
}
