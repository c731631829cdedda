using System.Numerics;
using Nestward.Platform.Audio;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>Level 1's props behave as the room means them to.</summary>
public sealed class LevelOneTests
{
    [Fact]
    public void The_hall_lamp_hangs_still_and_creaks_while_it_swings_after_a_push()
    {
        using var host = Hosts.Create();
        host.LoadScene("chamber_1_level_1");
        host.Step(100);
        var lamp = host.Get<RigidBody>("HallLamp");
        var creak = host.Get<AudioSource>("HallLamp");
        Assert.InRange(lamp.Transform.Position.Y, 11.95f, 12.05f);
        Assert.InRange(MathF.Abs(lamp.Transform.Rotation), 0f, 0.5f);
        Assert.False(creak.IsPlaying);

        lamp.AddImpulseAtPoint(new Vector2(3, 0), lamp.Transform.TransformPoint(new Vector2(0, -8.75f)));
        host.Step(5);
        Assert.True(creak.IsPlaying);
        Assert.InRange(lamp.Transform.Position.Y, 11.95f, 12.05f); // still on its hook
    }
}
