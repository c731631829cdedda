/*
 * Plays out the level seven gesture: an object falling through the zone takes the camera while the
 * bug is left of the boundary, and a landing, a crash or a movement press gives it back. Setup
 * writes one scene with parameters for the bug's x, the falling object and the floor's tag, so a
 * test states just what differs. The tests then step time and check who is followed and how State
 * goes from FollowingObject through NotUpdating, the glide back, to FollowingBug.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;
using static Nestward.Camera.CameraScript;

namespace Nestward.Tests.Camera;

/// <summary>
/// A gesture zone at (0, 3) whose boundary is its own x; a box falls through it onto the floor,
/// a vase waits off to the side (or falls through it, too).
/// </summary>
public sealed class LevelSevenGestureTests
{
    /// <summary>
    /// vaseFalls swaps the roles: the falling body gets gravity scale 1, the other gets 0 and hangs
    /// where it was placed. The zone spans x -3 to 3 and y 2 to 4, so a vase at x 20 is clear of
    /// it, while one at x 1 falls through. The floor's top is at y 0.
    /// </summary>
    private static GameHost Setup(float bugX, bool vaseFalls = false, string floorTag = "Floor")
    {
        var host = Hosts.Create();
        var vaseAt = vaseFalls ? "[1, 6]" : "[20, 6]";
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Main Camera
                position: [0, 0, -10]
                components:
                  - Camera: { orthographic_size: 5 }
                  - CameraScript: { bounds: [-50, -50, 50, 50] }
              - name: Bug
                tag: Bug
                position: [{{bugX}}, 0.5]
              - name: Floor
                tag: {{floorTag}}
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [60, 1] } }]
              - name: Zone
                tag: GestureTriggerLvl7
                layer: Sensor
                position: [0, 3]
                components:
                  - BoxCollider: { size: [6, 2], is_trigger: true }
                  - LookAtVaseLvl7: { follow_if_bug_lefter_then: 0, vase: /Vase }
              - name: Box
                layer: Props
                position: [-1, 6]
                components:
                  - RigidBody: { body_type: Dynamic, gravity_scale: {{(vaseFalls ? 0 : 1)}} }
                  - BoxCollider: { size: [0.4, 0.4] }
                  - LookAtBoxLvl7
              - name: Vase
                tag: Vase
                layer: Props
                position: {{vaseAt}}
                components:
                  - RigidBody: { body_type: Dynamic, gravity_scale: {{(vaseFalls ? 1 : 0)}} }
                  - VaseScript: { surface_tag: Floor }
                children:
                  - name: Bottom
                    tag: Vase
                    position: [0, -0.3]
                    components: [{ BoxCollider: { size: [0.4, 0.2] } }, { VaseZoneScript: { zone: 1 } }]
            """, "chamber_1_level_7");
        host.Step();
        return host;
    }

    private static CameraScript Cam(GameHost host) => host.Get<CameraScript>("Main Camera");

    [Theory]
    [InlineData(-5f, false, true)]
    [InlineData(5f, false, false)]   // the bug is past the boundary: nothing to show
    [InlineData(-5f, true, false)]   // the camera already shows something else
    public void The_falling_box_is_followed_only_left_of_the_boundary_and_only_when_the_camera_is_free(float bugX, bool busy, bool follows)
    {
        using var host = Setup(bugX);
        var cam = Cam(host);
        var other = host.Find("Floor").Transform;
        // Occupies the camera with the floor first; two steps are enough for the 0.01 s glide to
        // end before the box arrives.
        if (busy) { cam.FollowObject(other, 0.01f); host.Step(2); }
        host.StepSeconds(0.9f); // the box has fallen into the zone
        var box = host.Find("Box").Transform;
        Assert.Equal(follows, cam.FollowedObject == box);
        if (busy) Assert.Equal(other, cam.FollowedObject);
    }

    [Theory]
    [InlineData("Floor", true)]
    [InlineData("Death", true)]
    [InlineData("Flower", true)]
    [InlineData("Book", false)] // landing on anything else keeps the camera on the box
    public void A_landed_box_sends_the_camera_back_a_second_later_in_a_one_second_glide(string landedOn, bool returns)
    {
        using var host = Setup(-5, floorTag: landedOn);
        var cam = Cam(host);
        var box = host.Get<RigidBody>("Box");
        host.StepSeconds(0.6f);
        int frames = 0;
        // The box is 0.4 high and the floor's top is y 0, so at rest its centre is near 0.2. Both
        // conditions are needed: height alone would accept a box still falling the last bit, and
        // speed alone one that hangs motionless in the air. The 200-frame cap turns a missed
        // landing into a failure instead of an endless loop.
        while (box.Velocity.Y < -0.01f || box.Position.Y > 0.3f) { host.Step(); frames++; Assert.True(frames < 200); }
        Assert.Equal(State.FollowingObject, cam.state);
        // Measured from the landing, the checks fall at 0.9 s (still following), 1.1 s and 1.8 s
        // (gliding back) and 2.2 s (on the bug again), which bracket a 1 s wait and a 1 s glide.
        host.StepSeconds(0.9f);
        Assert.Equal(State.FollowingObject, cam.state);
        host.StepSeconds(0.2f);
        // For another tag, two more seconds go by so that a return that is merely late would be
        // caught too.
        if (!returns) { host.StepSeconds(2); Assert.Equal(State.FollowingObject, cam.state); return; }
        Assert.Equal(State.NotUpdating, cam.state); // gliding back
        host.StepSeconds(0.7f);
        Assert.Equal(State.NotUpdating, cam.state);
        host.StepSeconds(0.4f);
        Assert.Equal(State.FollowingBug, cam.state);
    }

    [Fact]
    public void A_movement_press_sends_the_camera_back_at_once_in_half_a_second()
    {
        using var host = Setup(-5);
        var cam = Cam(host);
        host.StepSeconds(0.9f);
        Assert.Equal(host.Find("Box").Transform, cam.FollowedObject);
        host.Get<LevelManager>("LevelManager").OnJumpButtonStateChanged(true);
        host.Step();
        Assert.Equal(State.NotUpdating, cam.state);
        // Checks at 0.4 s and 0.6 s after the press bracket the half-second glide.
        host.StepSeconds(0.4f);
        Assert.Equal(State.NotUpdating, cam.state);
        host.StepSeconds(0.2f);
        Assert.Equal(State.FollowingBug, cam.state);
    }

    [Fact]
    public void The_vase_is_followed_into_the_zone_and_its_crash_sends_the_camera_back_a_second_later()
    {
        using var host = Setup(-5, vaseFalls: true);
        var cam = Cam(host);
        var vase = host.Get<VaseScript>("Vase");
        float crashAt = float.NaN;
        vase.OnCrashed.Add(() => crashAt = host.Engine.Time.TimeSinceStart);
        host.StepSeconds(0.9f);
        Assert.Equal(vase.Transform, cam.FollowedObject);
        int frames = 0;
        // Waits for the crash itself rather than a fixed time, so that the second before the
        // return is measured from it.
        while (!vase.Crushed) { host.Step(); Assert.True(++frames < 200); }
        host.StepSeconds(0.9f);
        Assert.Equal(State.FollowingObject, cam.state);
        host.StepSeconds(0.2f);
        Assert.Equal(State.NotUpdating, cam.state);
        host.StepSeconds(1f);
        Assert.Equal(State.FollowingBug, cam.state);
    }
}
