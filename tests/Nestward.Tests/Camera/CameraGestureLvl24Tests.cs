/*
 * Checks two ways the camera is taken over in one small scene: the bug staying in a zone shows the
 * cleaner, and a moving cookie shows itself until it reaches the cupboard. Setup loads the shared
 * scene and steps once; the tests then teleport or push bodies, let time pass and ask Follows who
 * holds the camera.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Camera;

public sealed class CameraGestureLvl24Tests
{
    /// <summary>
    /// Gravity is off for both bodies, so they stay put until a test sets a position or velocity.
    /// The bug starts at x -10, well outside the zone, which spans -2 to 2 on each axis.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Main Camera
            position: [0, 0, -10]
            components:
              - Camera: { orthographic_size: 5 }
              - CameraScript: { bounds: [-50, -50, 50, 50] }
          - name: Bug
            tag: Bug
            layer: Bug
            position: [-10, 0]
            components:
              - RigidBody: { gravity_scale: 0 }
              - BoxCollider: { size: [0.5, 0.5] }
          - name: Cleaner
            position: [30, 0]
          - name: Zone
            tag: GestureTriggerLvl24
            layer: Sensor
            components:
              - BoxCollider: { size: [4, 4], is_trigger: true }
              - CameraGestureLvl24: { robot_cleaner: /Cleaner }
          - name: Cupboard
            tag: Cupboard
            position: [0, -20]
            components:
              - BoxCollider: { size: [4, 2], is_trigger: true }
          - name: Cookie
            tag: Cookie
            layer: Props
            position: [0, 6]
            components:
              - RigidBody: { gravity_scale: 0 }
              - CircleCollider: { radius: 0.3 }
              - CameraGestureCookieLvl24
        """;

    private static (GameHost, CameraScript, RigidBody) Setup()
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene);
        host.Step();
        return (host, host.Get<CameraScript>("Main Camera"), host.Get<RigidBody>("Bug"));
    }

    /// <summary>
    /// Counts the glide in as following. The or pattern binds before &amp;&amp;, so the name is
    /// checked for both states.
    /// </summary>
    private static bool Follows(CameraScript cam, string name) =>
        cam.state is CameraScript.State.FollowTransitionIn or CameraScript.State.FollowingObject && cam.FollowedObject?.Object.Name == name;

    [Fact]
    public void A_second_after_the_bug_enters_the_camera_shows_the_cleaner_and_leaving_brings_it_back()
    {
        var (host, cam, bug) = Setup();
        // A deconstructed variable cannot be declared with using, so a second name takes care of
        // disposal.
        using var h = host;
        bug.Position = Vector2.Zero;
        host.StepSeconds(0.9f);
        Assert.False(Follows(cam, "Cleaner"));
        host.StepSeconds(0.2f);
        Assert.True(Follows(cam, "Cleaner"));
        bug.Position = new Vector2(-10, 0);
        host.StepSeconds(0.5f);
        Assert.Equal(CameraScript.State.FollowingBug, cam.state);
    }

    [Fact]
    public void Leaving_within_the_second_cancels_the_follow_and_coming_back_waits_a_full_second_again()
    {
        var (host, cam, bug) = Setup();
        using var h = host;
        bug.Position = Vector2.Zero;
        host.StepSeconds(0.5f);
        bug.Position = new Vector2(-10, 0);
        host.StepSeconds(0.1f);
        bug.Position = Vector2.Zero;
        // 1.0 s after the first entry: the first wait must not fire on the second entry's behalf.
        host.StepSeconds(0.5f);
        // At this point 1.1 s have passed since the first entry but 0.5 s since the second; 0.6 s
        // later the second wait is over as well.
        Assert.False(Follows(cam, "Cleaner"), "the first entry's wait fired early");
        host.StepSeconds(0.6f);
        Assert.True(Follows(cam, "Cleaner"));
        bug.Position = new Vector2(-10, 0);
        host.StepSeconds(0.1f);
        bug.Position = Vector2.Zero;
        host.StepSeconds(0.1f);
        bug.Position = new Vector2(-10, 0);
        host.StepSeconds(1.5f);
        Assert.Equal(CameraScript.State.FollowingBug, cam.state);
    }

    [Fact]
    public void The_cookie_reaching_the_zone_takes_the_camera_and_the_cupboard_gives_it_back()
    {
        var (host, cam, _) = Setup();
        using var h = host;
        var cookie = host.Get<RigidBody>("Cookie");
        // The zone is a trigger: the cookie's follow comes from a solid contact with a tagged collider.
        host.Find("Zone").GetComponent<BoxCollider>()!.IsTrigger = false;
        // At 5 units a second the cookie, radius 0.3, meets the zone's top at y 2 after 3.7 units,
        // about 0.74 s.
        cookie.Velocity = new Vector2(0, -5);
        host.StepSeconds(1f);
        Assert.True(Follows(cam, "Cookie"));
        // With the zone gone, the cupboard is the one collider below the cookie: from y -17 it is
        // reached after 1.7 units, about 0.34 s, leaving the rest of the second for the return.
        host.Find("Zone").SetActive(false);
        cookie.Position = new Vector2(0, -17);
        cookie.Velocity = new Vector2(0, -5);
        host.StepSeconds(1f);
        Assert.Equal(CameraScript.State.FollowingBug, cam.state);
    }
}
