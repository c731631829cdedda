using System.Numerics;
using Nestward.Bug;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>Level 21's cupboard, stepped onto from the plank's end with and without the cookie under it.</summary>
public sealed class LevelTwentyOneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stepping_onto_the_cupboard_fails_the_level_once_unless_the_cookie_props_it(bool propped)
    {
        using var host = Hosts.Create();
        host.LoadScene("chamber_1_level_21");
        host.Step();
        var level = host.Get<LevelManager>("LevelManager");
        int started = 0, shown = 0;
        level.LevelEndAnimationStarted.Add(() => started++);
        level.LevelEndAnimationShown.Add(_ => shown++);
        if (propped) host.Get<RigidBody>("Cookie").Position = new Vector2(18.2f, 0.3f);
        host.StepSeconds(0.5f);
        Assert.Equal(propped, host.Get<CupboardFallsScript>("Cupboard").ProppedUp);

        host.Get<RigidBody>("Bug").Position = new Vector2(16.8f, 12.95f); // on the plank's end
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.StepSeconds(8);
        Assert.Equal(1, shown); // the home's end or the cupboard's, once
        Assert.Equal(1, started);
        if (propped)
        {
            Assert.True(level.data.isPassed, "walked over the propped cupboard into the home");
            Assert.InRange(host.Get<RigidBody>("Cupboard").Rotation, -1f, 1f);
        }
        else
        {
            Assert.False(level.data.isPassed);
            Assert.InRange(host.Get<RigidBody>("Cupboard").Rotation, 60f, 120f); // lying on its side in the landing zone
        }
    }
}
