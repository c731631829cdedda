/*
 * Runs the authored first level with real physics and checks its hall lamp. One test pushes the
 * lamp by hand and listens for its creak; the other replays a recorded run and watches where the
 * bug goes. Both depend on the positions in the level's scene, so moving the lamp means revisiting
 * the numbers here.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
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
        // Gives the lamp 100 steps to settle before it is judged to be at rest.
        host.Step(100);
        var lamp = host.Get<RigidBody>("HallLamp");
        var creak = host.Get<AudioSource>("HallLamp");
        Assert.InRange(lamp.Transform.Position.Y, 11.95f, 12.05f);
        Assert.InRange(MathF.Abs(lamp.Transform.Rotation), 0f, 0.5f);
        Assert.False(creak.IsPlaying);

        // The push lands 8.75 units below the lamp's origin, so the sideways impulse turns it
        // about its hook. Near height 12, that point is at about 3.25.
        lamp.AddImpulseAtPoint(new Vector2(3, 0), lamp.Transform.TransformPoint(new Vector2(0, -8.75f)));
        host.Step(5);
        Assert.True(creak.IsPlaying);
        Assert.InRange(lamp.Transform.Position.Y, 11.95f, 12.05f); // still on its hook
    }

    [Fact]
    public void A_bug_that_lands_on_the_lamp_shade_slides_off_to_the_floor()
    {
        var file = Path.Combine(GameHost.FindContentRoot(), "..", "tests", "Nestward.Tests", "Level", "Runs", "chamber_1_level_1_lamp_shade.yaml");
        var run = Solution.Load(file, "chamber_1_level_1_lamp_shade.yaml");
        using var host = Hosts.Create();
        bool reachedLamp = false;
        var result = SolutionRun.Replay(host, run, (_, bug) =>
        {
            if (bug == null) return;
            var p = bug.Transform.Position;
            // The window spans x from 21.4 to 22.6 and y from 3.5 to 4.3. One sighting inside it
            // is enough, and it guards the final checks: a run that missed the lamp would also end
            // on the floor.
            if (MathF.Abs(p.X - 22f) < 0.6f && p.Y > 3.5f && p.Y < 4.3f) reachedLamp = true;
        });
        Assert.True(reachedLamp, "the run no longer lands on the lamp shade; re-record it");
        Assert.False(result.EndShown); // it stops short of the home, on the floor
        var end = host.Engine.Find("Bug")!;
        Assert.True(end.GetComponent<BugScript>()!.isGrounded);
        Assert.InRange(end.Transform.Position.Y, 0f, 1f); // on the floor, not on the shade
    }
}
