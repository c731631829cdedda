using Nestward.Hints;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class HintViewTests
{
    [Fact]
    public void The_renderer_view_switches_the_renderers_of_the_mark_and_its_active_descendants_only()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Mark
                components: [HintCondition, HintViewRenderers, SpriteRenderer]
                children:
                  - { name: Ring, components: [SpriteRenderer], children: [{ name: Arrow, components: [SpriteRenderer] }] }
                  - { name: Spare, active: false, components: [SpriteRenderer] }
              - name: Panel
                components: [HintCondition, UIHintView, RectTransform, Image]
                children:
                  - { name: Label, components: [RectTransform, Text] }
            """);
        host.Step();
        var view = host.Get<HintViewRenderers>("Mark");
        Assert.Equal(3, view.renderers.Count); // the inactive child is not part of the mark
        Assert.All(view.renderers, r => Assert.False(r.Enabled));
        host.Get<HintCondition>("Mark").fullfilled = true;
        Assert.All(view.renderers, r => Assert.True(r.Enabled));
        var spare = host.Find("Mark").Transform.Find("Spare")!.Object;
        spare.SetActive(true);
        host.Get<HintCondition>("Mark").fullfilled = false;
        Assert.True(spare.GetComponent<SpriteRenderer>()!.Enabled); // gathered once: activated later, not part of the mark

        var ui = host.Get<UIHintView>("Panel");
        Assert.Equal(2, ui.renderers.Count);
        Assert.All(ui.renderers, g => Assert.False(g.Enabled));
        host.Get<HintCondition>("Panel").fullfilled = true;
        Assert.True(host.Find("Label").GetComponent<Text>()!.Enabled);
    }

    private sealed class Trail : IDisposable
    {
        public readonly Nestward.Platform.Hosting.GameHost Host = Hosts.Create();
        public readonly DotsAnimationScript Dots;
        public readonly HintCondition Condition;

        public Trail(int dots, bool on, bool unscaled = false)
        {
            var children = string.Concat(Enumerable.Range(0, dots).Select(i => $"      - {{ name: D{i}, components: [SpriteRenderer] }}\n"));
            Host.LoadSceneFromYaml(
                "objects:\n  - name: Trail\n" +
                $"    components: [HintCondition: {{ fullfilled: {(on ? "true" : "false")} }}, DotsAnimationScript: {{ animation_speed: 0.1, unscaled_time: {(unscaled ? "true" : "false")} }}]\n" +
                (dots > 0 ? "    children:\n" + children : ""));
            Dots = Host.Get<DotsAnimationScript>("Trail");
            Condition = Host.Get<HintCondition>("Trail");
        }

        /// <summary>Half a step on, so that samples fall between the trail's steps, never on one.</summary>
        public void Offset() => Host.Step(1, 0.05f);

        /// <summary>The dots' states after each 0.1 s step, e.g. "100 110 111 111 011".</summary>
        public string Run(int steps)
        {
            var states = new List<string>();
            for (int i = 0; i < steps; i++)
            {
                Host.StepSeconds(0.1f);
                states.Add(Pattern);
            }
            return string.Join(' ', states);
        }

        public string Pattern => string.Concat(Dots.Dots.Select(d => d.ActiveSelf ? '1' : '0'));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_trail_lights_its_dots_in_order_holds_one_step_then_clears_them_in_order_and_repeats()
    {
        using var t = new Trail(3, on: true);
        t.Host.Step(); // starts: dot 0 lights at once
        t.Offset();
        Assert.Equal("100", t.Pattern);
        Assert.Equal("110 111 111 011 001 000 100 110", t.Run(8));
    }

    [Fact]
    public void Turning_a_trail_off_lets_its_cycle_finish_and_turning_it_on_again_starts_one_animation()
    {
        using var t = new Trail(3, on: true);
        t.Host.Step();
        t.Offset();
        t.Run(1); // 110
        t.Condition.fullfilled = false;
        Assert.Equal("111 111 011 001 000 000 000", t.Run(7));
        Assert.False(t.Dots.IsAnimating);
        t.Condition.fullfilled = true;
        t.Condition.fullfilled = false;
        t.Condition.fullfilled = true; // one animation, not three
        Assert.Equal("100", t.Pattern);
        t.Offset();
        Assert.Equal("110 111", t.Run(2));
    }

    [Fact]
    public void Disabling_a_trail_midway_hides_every_dot_and_enabling_it_while_shown_starts_from_dot_0()
    {
        using var t = new Trail(3, on: true);
        t.Host.Step();
        t.Offset();
        t.Run(2); // 111
        t.Dots.Enabled = false;
        Assert.Equal("000", t.Pattern);
        Assert.Equal("000 000", t.Run(2));
        t.Dots.Enabled = true;
        Assert.Equal("100", t.Pattern);
        t.Offset();
        Assert.Equal("110", t.Run(1));
    }

    [Fact]
    public void A_trail_without_dots_waits_while_shown_and_an_unscaled_trail_runs_while_the_game_is_paused()
    {
        using (var empty = new Trail(0, on: true))
        {
            empty.Host.Step();
            empty.Run(5);
            Assert.True(empty.Dots.IsAnimating);
        }
        using var t = new Trail(2, on: true, unscaled: true);
        t.Host.Engine.Time.TimeScale = 0;
        t.Host.Step();
        t.Offset();
        Assert.Equal("11 11 01 00", t.Run(4));
    }
}
