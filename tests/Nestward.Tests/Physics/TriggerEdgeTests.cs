using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Tests.Physics;

public sealed class TriggerEdgeTests
{
    /// <summary>
    /// A body that comes to rest barely inside a trigger (a bug landing by its home's door) gets
    /// one begin and no end, however slowly it sinks in.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void A_body_settling_just_inside_a_trigger_begins_once_and_stays(float gravityScale)
    {
        var w = new PhysicsFixture();
        HookRecorder? rec = null;
        w.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            PhysicsFixture.Ground();
            // The trigger's top is 0.6 above the ground; the falling box rests 0.05 inside it.
            PhysicsFixture.Box("Trigger", new Vector2(0, 0.3f), new Vector2(2, 0.6f), body: null, trigger: true);
            var box = PhysicsFixture.Box("Box", new Vector2(0.9f, 1.2f), new Vector2(0.5f, 0.5f));
            box.GetComponent<RigidBody>()!.GravityScale = gravityScale;
            rec = box.AddComponent<HookRecorder>();
        });
        w.Run(300);
        Assert.Equal(1, rec!.Count("TriggerBegin:Trigger"));
        Assert.Equal(0, rec.Count("TriggerEnd:Trigger"));
    }
}
