/*
 * Checks a switchable device that, some time after being turned on, makes the camera leave the bug
 * for another object, and returns it when turned off, when a button is pressed or when the object
 * goes. The constructor loads one scene and steps it once; xUnit makes a new instance for each
 * test, so none inherits another's camera state. Tests switch the device with SetWorking, step the
 * host by seconds and read the camera's state and position. The chosen times bracket a wait that
 * ends between 0.26 and 0.32 s and a short glide after it.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Camera;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Tests.Devices;
using Nestward.Tests.Support;
using static Nestward.Camera.CameraScript;

namespace Nestward.Tests.Camera;

public sealed class CameraFollowObjectTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();
    private readonly CameraScript cam;
    private readonly CameraFollowObject follow;
    private readonly LevelManager level;

    /// <summary>A level camera on the bug at the origin, a target far right, and the follow device chained to a recorder.</summary>
    public CameraFollowObjectTests()
    {
        // Zero camera offset and bounds of ±50 keep the offset and the clamping out of the
        // results, so the camera should sit exactly at (0, 0) for the bug or (20, 6) for the
        // target.
        host.LoadSceneFromYaml("""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Main Camera
                position: [0, 0, -10]
                components:
                  - Camera: { orthographic_size: 5 }
                  - CameraScript: { bounds: [-50, -50, 50, 50], camera_offset: [0, 0] }
              - name: Bug
              - name: Target
                position: [20, 6]
              - name: Next
                components: [RecordingDevice]
              - name: Follow
                components:
                  - CameraFollowObject: { next: /Next, object_to_follow: /Target }
            """, "chamber_1_level_6");
        host.Step();
        cam = host.Get<CameraScript>("Main Camera");
        follow = host.Get<CameraFollowObject>("Follow");
        level = host.Get<LevelManager>("LevelManager");
    }

    public void Dispose() => host.Dispose();

    private Vector2 At => cam.Transform.Position2;
    /// <summary>
    /// Has to match the position of Target in the scene text above.
    /// </summary>
    private static readonly Vector2 Target = new(20, 6);

    private void Near(Vector2 expected) =>
        Assert.True(Vector2.Distance(expected, At) < 1e-3f, $"expected {expected}, camera at {At}");

    [Fact]
    public void Switched_on_it_passes_the_state_on_first_then_follows_after_the_wait_and_glides_in()
    {
        follow.SetWorking(true);
        // No frame has run since the switch, so the next device must be told within the SetWorking
        // call itself, not after the wait.
        Assert.Equal(new[] { true }, host.Get<RecordingDevice>("Next").Calls);
        // At 0.26 s the wait is still running, at 0.32 s the glide has begun, and by 0.46 s it has
        // ended on the target.
        host.StepSeconds(0.26f);
        Assert.Equal(State.FollowingBug, cam.state);
        host.StepSeconds(0.06f);
        Assert.Equal(State.FollowTransitionIn, cam.state);
        host.StepSeconds(0.14f);
        Assert.Equal(State.FollowingObject, cam.state);
        Near(Target);
    }

    [Fact]
    public void On_and_off_within_the_wait_sends_nothing()
    {
        follow.SetWorking(true);
        // 0.2 s is inside the wait, so switching off must drop the pending follow. The full second
        // afterwards is long enough for a follow that was not dropped to show.
        host.StepSeconds(0.2f);
        follow.SetWorking(false);
        host.StepSeconds(1f);
        Assert.Equal(State.FollowingBug, cam.state);
        Near(Vector2.Zero);
        Assert.Equal(new[] { true, false }, host.Get<RecordingDevice>("Next").Calls);
    }

    [Fact]
    public void A_button_during_the_wait_does_not_cancel_the_follow_and_one_after_it_brings_the_camera_back()
    {
        follow.SetWorking(true);
        host.StepSeconds(0.1f);
        // The camera is still on the bug at this point, so there is nothing for the button to end,
        // and the wait goes on. By 0.5 s the target is in view.
        level.OnJumpButtonStateChanged(true);
        host.StepSeconds(0.4f);
        Assert.Equal(State.FollowingObject, cam.state);

        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        // The button takes effect at once, without a frame: the camera reports NotUpdating while
        // it glides back and FollowingBug when it arrives.
        Assert.Equal(State.NotUpdating, cam.state);
        host.StepSeconds(0.34f);
        Assert.Equal(State.FollowingBug, cam.state);
        Near(Vector2.Zero);
    }

    [Fact]
    public void The_wait_runs_in_game_time_and_the_glide_in_real_time()
    {
        follow.SetWorking(true);
        // Paused from the start, the wait makes no progress during a whole second; after resuming
        // it still needs its full length. The second pause falls within the glide, which finishes
        // regardless.
        level.gamePaused = true;
        host.StepSeconds(1f);
        Assert.Equal(State.FollowingBug, cam.state);
        level.gamePaused = false;
        host.StepSeconds(0.32f);
        Assert.Equal(State.FollowTransitionIn, cam.state);
        level.gamePaused = true;
        host.StepSeconds(0.14f);
        Assert.Equal(State.FollowingObject, cam.state);
        Near(Target);
    }

    [Fact]
    public void Switching_off_after_the_routine_ended_still_sends_the_camera_back()
    {
        follow.SetWorking(true);
        // One second is well past both wait and glide, so nothing is left to cancel and switching
        // off must itself call the camera back.
        host.StepSeconds(1f);
        Assert.Equal(State.FollowingObject, cam.state);
        follow.SetWorking(false);
        host.StepSeconds(0.34f);
        Assert.Equal(State.FollowingBug, cam.state);
        Near(Vector2.Zero);
    }

    [Fact]
    public void After_its_own_reset_it_never_sends_the_camera_again()
    {
        follow.SetWorking(true);
        host.StepSeconds(0.5f);
        follow.ResetObject();
        host.StepSeconds(1.1f);
        Assert.Equal(State.FollowingBug, cam.state);
        follow.SetWorking(false);
        follow.SetWorking(true);
        host.StepSeconds(1f);
        Assert.Equal(State.FollowingBug, cam.state);
        // The list holds just the three SetWorking calls. ResetObject passes nothing on, and a
        // device that no longer moves the camera still forwards its state.
        Assert.Equal(new[] { true, false, true }, host.Get<RecordingDevice>("Next").Calls);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("eaten")]
    public void A_follow_whose_object_goes_hands_the_view_back_to_the_bug(string how)
    {
        // This test needs a bug with a body and a fly to eat, so it loads its own scene and leaves
        // the shared one unused.
        using var h = Hosts.Create();
        h.LoadSceneFromYaml("""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Main Camera
                position: [0, 0, -10]
                components:
                  - Camera: { orthographic_size: 5 }
                  - CameraScript: { bounds: [-50, -50, 50, 50], camera_offset: [0, 0] }
              - name: Bug
                tag: Bug
                layer: Bug
                components: [RigidBody: { gravity_scale: 0 }, CircleCollider: { radius: 0.3 }]
              - name: Fly
                layer: Sensor
                position: [20, 6]
                components: [RigidBody: { body_type: Kinematic }, CircleCollider: { radius: 0.3, is_trigger: true }, FlyScript]
              - name: Follow
                components:
                  - CameraFollowObject: { object_to_follow: /Fly }
            """, "chamber_1_level_6");
        h.Step();
        var camera = h.Get<CameraScript>("Main Camera");
        h.Get<CameraFollowObject>("Follow").SetWorking(true);
        h.StepSeconds(1f);
        Assert.Equal(State.FollowingObject, camera.state);
        var fly = h.Find("Fly");
        switch (how)
        {
            case "deactivated": fly.SetActive(false); break;
            case "destroyed": h.Engine.Destroy(fly); break;
            // The bug is placed on the fly, and the overlap is found in the steps that follow. The
            // bug stays there because its gravity is off, which is why the final check compares
            // the camera with the bug's current position and not with the origin.
            case "eaten": h.Get<Nestward.Platform.Physics.RigidBody>("Bug").Position = new Vector2(20, 6); break;
        }
        // It shows where the object went for a moment, then glides back.
        h.StepSeconds(1f);
        // The camera has not returned after 1 s but must be back by 2.2 s, which covers both the
        // pause on the empty spot and the glide.
        Assert.NotEqual(State.FollowingBug, camera.state);
        h.StepSeconds(1.2f);
        Assert.Equal(State.FollowingBug, camera.state);
        Assert.True(Vector2.Distance(h.Find("Bug").Transform.Position2, camera.Transform.Position2) < 0.5f,
            $"camera at {camera.Transform.Position2}, bug at {h.Find("Bug").Transform.Position2}");
        // Switched on again (the bug steps on the mat once more), it does not go back to look at nothing.
        if (how == "eaten")
        {
            h.Get<CameraFollowObject>("Follow").SetWorking(false);
            h.Get<CameraFollowObject>("Follow").SetWorking(true);
            // A second is more than the wait and the glide need, so a follow started by mistake
            // would show in the state.
            h.StepSeconds(1f);
            Assert.Equal(State.FollowingBug, camera.state);
        }
    }
}
