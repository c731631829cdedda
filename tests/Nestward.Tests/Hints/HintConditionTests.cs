using System.Numerics;
using Nestward.Hints;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class HintConditionTests
{
    // Each row: the configured start value, then sets separated by ' ' ("1" on, "0" off); what
    // the view was given (start push first) and the callbacks raised in order (+ on, - off).
    [Theory]
    [InlineData(false, "", "0", "")]
    [InlineData(true, "", "1", "+")]
    [InlineData(false, "1 1 0 0", "01100", "+-")]
    [InlineData(true, "1 0 1", "1101", "+-+")]
    public void Setting_reaches_the_view_every_time_and_raises_only_on_a_change(bool initial, string sets, string viewLog, string raised)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml($"objects:\n  - name: Mark\n    components: [HintCondition: {{ fullfilled: {initial.ToString().ToLowerInvariant()} }}, RecordingHintView]\n");
        var condition = host.Get<HintCondition>("Mark");
        var log = "";
        condition.conditionTurnOn.Add(() => log += "+");
        condition.conditionTurnOff.Add(() => log += "-");
        host.Step();
        foreach (var s in sets.Split(' ', StringSplitOptions.RemoveEmptyEntries)) condition.SetFullfilled(s == "1");
        Assert.Equal(viewLog, host.Get<RecordingHintView>("Mark").Log);
        Assert.Equal(raised, log);
        Assert.Equal(sets.Length == 0 ? initial : sets.EndsWith('1'), condition.fullfilled);
    }

    [Fact]
    public void A_condition_without_a_view_still_raises_its_callbacks()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("objects:\n  - name: Mark\n    components: [HintCondition]\n");
        host.Step();
        var condition = host.Get<HintCondition>("Mark");
        int on = 0;
        condition.conditionTurnOn.Add(() => on++);
        condition.fullfilled = true;
        Assert.Equal(1, on);
    }

    private const string BugLayer = "Bug";

    /// <summary>
    /// A mark at the origin with a trigger circle, a solid box below it to land on, and a body
    /// dropped onto the box through the circle; the body is tagged as given.
    /// </summary>
    private static (Nestward.Platform.Hosting.GameHost, CountingPaidHintCondition) TouchWorld(PaidHintCondition.CollisionType type, bool solid, string tag, bool startOn = true)
    {
        var host = Hosts.Create();
        CountingPaidHintCondition mark = null!;
        host.Engine.Scenes.LoadSceneFrom("fixture", _ =>
        {
            var obj = new SceneObject("Mark") { Layer = host.Engine.Settings.LayerIndex("StaticPlatform") };
            if (solid) obj.AddComponent<BoxCollider>().Size = new Vector2(4, 1);
            else
            {
                var circle = obj.AddComponent<CircleCollider>();
                circle.Radius = 1;
                circle.IsTrigger = true;
                circle.Offset = new Vector2(0, 1);
                var floor = new SceneObject("Floor") { Layer = obj.Layer };
                floor.AddComponent<BoxCollider>().Size = new Vector2(4, 1);
            }
            mark = obj.AddComponent<CountingPaidHintCondition>();
            mark.collisionType = type;
            mark.fullfilled = startOn;
            var body = new SceneObject("Body") { Tag = tag, Layer = host.Engine.Settings.LayerIndex(BugLayer) };
            body.Transform.LocalPosition = new Vector3(0, 3, 0);
            body.AddComponent<RigidBody>();
            body.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        });
        host.Step(60); // it falls, touches and comes to rest touching
        return (host, mark);
    }

    [Theory]
    [InlineData(PaidHintCondition.CollisionType.None, false, "Bug", false)]
    [InlineData(PaidHintCondition.CollisionType.None, true, "Bug", false)]
    [InlineData(PaidHintCondition.CollisionType.Trigger, false, "Bug", true)]
    [InlineData(PaidHintCondition.CollisionType.Trigger, true, "Bug", false)]
    [InlineData(PaidHintCondition.CollisionType.Collision, true, "Bug", true)]
    [InlineData(PaidHintCondition.CollisionType.Collision, false, "Bug", false)]
    [InlineData(PaidHintCondition.CollisionType.Both, false, "Bug", true)]
    [InlineData(PaidHintCondition.CollisionType.Both, true, "Bug", true)]
    [InlineData(PaidHintCondition.CollisionType.Both, false, "Book", false)]
    [InlineData(PaidHintCondition.CollisionType.Both, true, "Book", false)]
    public void A_touch_hides_the_mark_only_through_the_chosen_kinds_and_the_tag(PaidHintCondition.CollisionType type, bool solid, string tag, bool hidden)
    {
        var (host, mark) = TouchWorld(type, solid, tag);
        using (host)
        {
            Assert.Equal(!hidden, mark.fullfilled);
            // The body stays touching for many steps: the rule fires once, then the mark is off.
            Assert.Equal(hidden ? 1 : 0, mark.Satisfied);
        }
    }

    [Fact]
    public void A_mark_that_is_off_ignores_touches_and_shows_again_only_when_turned_on()
    {
        var (host, mark) = TouchWorld(PaidHintCondition.CollisionType.Trigger, false, "Bug", startOn: false);
        using (host)
        {
            Assert.Equal(0, mark.Satisfied);
            mark.SetFullfilled(true); // the body still rests inside: the next step hides it again
            host.Step(2);
            Assert.False(mark.fullfilled);
            Assert.Equal(1, mark.Satisfied);
        }
    }
}
