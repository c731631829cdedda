/*
 * Checks the hole trap's ending: the camera zooms in and rises to a hole in the ceiling, the bug
 * disappears, and the level result is shown once. Setup builds the scene without stepping it. The
 * timed test subscribes to the level's events, records one Frame per step from the moment the
 * ending starts, and checks the frames afterwards against the times for each camera size. The
 * other test calls ThrowBug itself and looks at the bug's body, colliders and sound.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

/// <summary>
/// A hole trap at the origin under a ceiling at y 10 whose pictures sit 0.3 higher; the camera
/// at y 2 with the given size; a bug with two colliders drops into the trap.
/// </summary>
public sealed class HoleTests
{
    private const float CameraY = 2f, CeilingY = 10f, SpriteY = 0.3f;
    /// <summary>
    /// The expected height of the hole: the ceiling's pictures are at 10.3, and the hole hangs
    /// below them by the script's own constant.
    /// </summary>
    private static readonly float HoleY = CeilingY + SpriteY - HoleScript.HoleBelowCeilingSprites;

    private static GameHost Setup(float size)
    {
        var host = Hosts.Create();
        // The ceiling's BackgroundCreator names this template, so it is registered before the
        // scene loads.
        host.AddTemplate("strip", "name: Strip\n");
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Main Camera
                position: [1.5, {{CameraY}}, -10]
                components:
                  - Camera: { orthographic_size: {{size}} }
                  - CameraScript: { bounds: [-50, -50, 50, 50] }
              - name: Ceiling
                position: [0, {{CeilingY}}]
                components:
                  - BackgroundCreator: { room_sprite: strip, start_unit: 0, end_unit: 1, sprite_width: 1, use_y: true, sprite_y: {{SpriteY}} }
              - name: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [20, 1] } }]
              - name: Hole
                layer: Sensor
                components:
                  - BoxCollider: { size: [1.2, 1.6], offset: [0, 0.8], is_trigger: true }
                  - AudioSource: { clip: hole_whoosh }
                  - HoleScript
                children:
                  - name: CeilingHole
                    components: [{ SpriteRenderer: { color: "#ffffff00" } }]
              - name: Bug
                tag: Bug
                layer: Bug
                position: [0, 3]
                components:
                  - RigidBody: { body_type: Dynamic, mass: 1, freeze_rotation: true }
                  - CapsuleCollider: { size: [0.8, 0.7], direction: Horizontal }
                  - CircleCollider: { radius: 0.3 }
                  - SpriteRenderer
            """, "chamber_1_level_15");
        return host;
    }

    /// <summary>
    /// T counts from the start of the ending. BugVisible is filled from the body's Simulated flag,
    /// not from a renderer; the sprite's alpha is checked separately.
    /// </summary>
    private sealed record Frame(float T, float CameraY, float Size, bool BugVisible);

    /// <summary>
    /// Times are seconds after the ending starts, and -1 marks something that does not happen. They
    /// fit a zoom of one size unit per second down to 3: from 6, size 5 comes after 1 s and size 3
    /// after 3 s, with the result a second later.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 3f, 4f)]     // holds its height for a second, rises over the next two, result a second later
    [InlineData(4f, 0f, 1f, 2f)]     // already under 5: the bug vanishes at once and the rise starts at once
    [InlineData(2.5f, -1f, -1f, 1f)] // 3 or less: no zoom and no rise, the result a second later
    public void The_camera_zooms_rises_to_the_hole_hides_the_bug_and_shows_the_result_once(float size, float hideAt, float riseEnd, float resultAt)
    {
        using var host = Setup(size);
        var level = host.Get<LevelManager>("LevelManager");
        var camera = host.Get<Platform.Rendering.Camera>("Main Camera");
        var bug = host.Get<RigidBody>("Bug");
        var time = host.Engine.Time;
        int started = 0, shown = 0;
        float entry = float.NaN, shownAt = float.NaN, yBegin = float.NaN;
        // Notes the camera's height as the ending begins, since the rise is measured from there.
        level.LevelEndAnimationStarted.Add(() => { started++; entry = time.TimeSinceStart; yBegin = camera.Transform.Position.Y; });
        level.LevelEndAnimationShown.Add(_ => { shown++; shownAt = time.TimeSinceStart - entry; });

        var frames = new List<Frame>();
        // 400 steps are 8 s, twice the latest expected result, so a second one would be counted as
        // well.
        for (int n = 0; n < 400; n++)
        {
            host.Step();
            if (!float.IsNaN(entry))
                frames.Add(new Frame(time.TimeSinceStart - entry, camera.Transform.Position.Y, camera.OrthographicSize, bug.Simulated));
        }
        Assert.Equal(1, started);
        Assert.Equal(1, shown);
        Assert.Equal(resultAt, shownAt, 1);
        var hole = host.Find("CeilingHole");
        Assert.Equal(HoleY, hole.Transform.Position.Y, 4);
        Assert.Equal(camera.Transform.Position.X, hole.Transform.Position.X, 4); // above the camera, which stays put across
        Assert.Equal(1f, host.Get<SpriteRenderer>("CeilingHole").Color.A);

        foreach (var f in frames)
        {
            // Without a zoom, nothing may change in any frame, so the timed checks further down
            // are skipped.
            if (riseEnd < 0)
            {
                Assert.Equal(yBegin, f.CameraY, 4);
                Assert.Equal(size, f.Size);
                Assert.True(f.BugVisible);
                continue;
            }
            Assert.InRange(f.Size, HoleScript.ClosestSize, MathF.Max(size, HoleScript.ClosestSize));
            // Frames within 0.03 s of a change are not judged, because the change may fall a step
            // to either side.
            if (f.T < hideAt - 0.03f) { Assert.Equal(yBegin, f.CameraY, 3); Assert.True(f.BugVisible); }
            if (f.T > hideAt + 0.03f) Assert.False(f.BugVisible);
            if (f.T > riseEnd + 0.03f) Assert.Equal(HoleY, f.CameraY, 3);
        }
        if (riseEnd >= 0)
        {
            // Half-way through the rise the ease has covered three quarters of the height.
            var mid = frames.Find(f => MathF.Abs(f.T - (riseEnd - 1)) < 0.011f)!;
            // The frame taken is one second before the rise ends: 2 s in for size 6, but right at
            // the start for size 4, whose camera must therefore already have covered three
            // quarters. The 0.011 tolerance is just over half a step, so some frame always lies
            // within it.
            Assert.Equal(HoleY - 0.25f * (HoleY - yBegin), mid.CameraY, 1);
            Assert.Equal(0f, host.Get<SpriteRenderer>("Bug").Color.A);
        }
    }

    [Fact]
    public void ThrowBug_takes_the_bugs_colliders_and_flings_it_up_and_sounds_once()
    {
        using var host = Setup(6);
        host.StepSeconds(0.2f);
        var hole = host.Get<HoleScript>("Hole");
        var bug = host.Get<RigidBody>("Bug");
        // With the speed cleared and a mass of 1, the upward velocity after the throw equals the
        // impulse. No step follows before the check, so gravity and drag have not changed it.
        bug.Velocity = Vector2.Zero;
        hole.ThrowBug();
        Assert.False(host.Get<CapsuleCollider>("Bug").Enabled);
        Assert.False(host.Get<CircleCollider>("Bug").Enabled);
        Assert.Equal(HoleScript.ThrownBugDrag, bug.LinearDrag);
        Assert.Equal(HoleScript.ThrowImpulse, bug.Velocity.Y, 2);
        var sound = host.Get<Platform.Audio.AudioSource>("Hole");
        Assert.True(sound.IsPlaying);
        // Stopped by hand so that a second start of the sound would show after the repeated call.
        sound.Stop();
        hole.ThrowBug();
        Assert.False(sound.IsPlaying);
    }
}
