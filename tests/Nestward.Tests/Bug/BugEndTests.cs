/*
 * Checks how a level ends for the bug: death on a hazard, arrival at a home with its camera zoom,
 * and the animation callbacks that report the end, plus the push given to an apple by a chute.
 * BugFixture builds a physics scene around a bug, and its build callback adds what a test needs.
 * Tests press a direction, step frames until a condition holds, then compare level events,
 * animator flags, the camera and saved progress. Home, MainCamera and AtTheHome assemble the scene
 * for the arrival tests.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Camera;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Progress;

namespace Nestward.Tests.Bug;

public sealed class BugEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_Death_contact_or_trigger_ends_the_level_kills_and_stops_the_bug(bool trigger)
    {
        // The hazard's top lies at y = 0 and the bug starts at 3, so it falls onto it, or into it
        // as a trigger; both ways must end alike.
        using var f = new BugFixture(bugAt: new Vector2(0, 3), build: f =>
            f.Box("Hazard", new Vector2(0, -0.5f), new Vector2(40, 1), "Hazard", trigger: trigger, tag: "Death"));
        int ends = 0;
        f.Level.LevelEndAnimationStarted.Add(() => ends++);
        // A held direction gives the bug a steering force, so the zero force checked below has to
        // come from dying.
        f.Press(Direction.Right);
        f.StepUntil(() => !f.Body.Simulated);
        Assert.Equal(1, ends);
        Assert.True(f.Animator.GetBool("died"));
        // The force is checked one step after the body leaves the simulation, once the bug has had
        // another update.
        f.Step();
        Assert.Equal(Vector2.Zero, f.Force.Force);
        var at = f.BugObject.Transform.Position;
        // Neither gravity nor the direction still pressed may move the dead bug, and staying at
        // the hazard must not end the level again.
        f.Step(20);
        Assert.Equal(at, f.BugObject.Transform.Position);
        Assert.Equal(1, ends);
        Assert.False(f.Level.data.isPassed);
    }

    private static SceneObject Home(BugFixture f, string name, Vector2 center)
    {
        // The trigger is 30 wide, so a bug drifting right as it falls still passes through it.
        var home = f.Box(name, center, new Vector2(30, 1), "Sensor", trigger: true, tag: "Home");
        home.AddComponent<HomeScript>();
        home.AddComponent<Animator>().Controller = f.Controller(BugFixture.HomeAnimator);
        return home;
    }

    /// <summary>
    /// The camera type is written with its namespace because plain Camera would mean the namespace
    /// Nestward.Camera here.
    /// </summary>
    private static (Platform.Rendering.Camera Camera, CameraScript Controller) MainCamera(float y, float size, Rect bounds)
    {
        var eye = new SceneObject("Main Camera");
        eye.Transform.LocalPosition = new Vector3(0, y, -10);
        var camera = eye.AddComponent<Platform.Rendering.Camera>();
        camera.OrthographicSize = size;
        var controller = eye.AddComponent<CameraScript>();
        controller.bounds = bounds;
        return (camera, controller);
    }

    [Fact]
    public void Entering_the_home_in_the_air_passes_at_once_and_the_zoom_waits_for_a_platform()
    {
        Platform.Rendering.Camera camera = null!;
        CameraScript controller = null!;
        SceneObject home = null!, second = null!;
        // The bug starts at 12 and falls through homes at 9 and 6 before reaching the ground, so
        // entry and landing are well apart and a second entry comes between them.
        using var f = new BugFixture(bugAt: new Vector2(0, 12), build: f =>
        {
            f.Ground(2.2f);
            home = Home(f, "Home", new Vector2(0, 9));
            second = Home(f, "Home2", new Vector2(0, 6)); // the bug falls through both
            (camera, controller) = MainCamera(8, 6, new Rect(-20, 6, 20, 30));
        });
        int ends = 0, updates = 0;
        var entered = new List<string>();
        f.Level.LevelEndAnimationStarted.Add(() => ends++);
        f.Bug.TriggerEnter.Add(c => entered.Add(c.Object.Name));
        GameState.Instance.dataUpdated.Add(() => updates++);
        f.Press(Direction.Right);

        f.StepUntil(() => ends > 0);
        Assert.True(f.Level.data.isPassed);
        // The pass must also be in the saved record at once, not just in the level's own data,
        // although the bug is still falling.
        Assert.True(GameState.Instance.Record.levelData[0, 0].isPassed);
        Assert.Equal(0f, f.Body.Velocity.X, 4);
        Assert.Equal(Vector2.Zero, f.Force.Force); // steering stops with the level's end (after this frame's update)

        // Taken at entry and compared again after landing: neither the second home nor the landing
        // may save progress again.
        int savesAtEntry = updates;
        Assert.InRange(savesAtEntry, 1, 3);
        while (!f.Bug.isGrounded)
        {
            Assert.Equal(CameraScript.State.FollowingBug, controller.state); // nothing moves while falling
            Assert.Equal(6f, camera.OrthographicSize);
            f.Step();
        }
        // The frame of the landing takes the camera and shows the bug in the home.
        Assert.Equal(new[] { "Home", "Home2" }, entered.Distinct());
        Assert.Equal(1, ends); // the second home started nothing
        Assert.Equal(CameraScript.State.NotUpdating, controller.state);
        // The home entered first shows the bug, though the bug passed the second one later and
        // landed below both.
        Assert.True(home.GetComponent<Animator>()!.GetBool("show_bug"));
        Assert.False(second.GetComponent<Animator>()!.GetBool("show_bug"));
        // The bug's own sprite is hidden in the same frame, so it is not drawn twice.
        Assert.False(f.BugObject.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(savesAtEntry, updates); // passed once
    }

    /// <summary>The bug on the ground inside its home, the camera at y 8 with half-height 6 over bounds whose lower edge is 6.</summary>
    private static (BugFixture F, Platform.Rendering.Camera Camera, SceneObject Home) AtTheHome(Action<BugFixture>? more = null)
    {
        Platform.Rendering.Camera camera = null!;
        SceneObject home = null!;
        // The build callback runs inside the fixture's constructor, so camera and home are set by
        // the time they are returned. The caller owns the fixture and has to dispose it.
        var f = new BugFixture(bugAt: new Vector2(0, 3), build: f =>
        {
            // The ground lies half a bug's height below the bug's centre, so the bug stands from
            // the start and the zoom does not wait for a fall.
            f.Ground(3 - BugFixture.BugHeight / 2);
            home = Home(f, "Home", new Vector2(0, 3));
            (camera, _) = MainCamera(8, 6, new Rect(-20, 6, 20, 30));
            // Runs last, when the home and camera exist, and still before the first step.
            more?.Invoke(f);
        });
        return (f, camera, home);
    }

    [Theory]
    [InlineData(false, 4.6f)]
    [InlineData(true, 6f)] // less motion: the camera holds still, and the home opens when it would have
    public void With_less_motion_the_camera_does_not_zoom_at_the_home_and_the_home_opens_as_soon(bool reduceMotion, float endSize)
    {
        var (f, camera, home) = AtTheHome(f => AccessibilitySettings.Of(f.Engine).ReduceMotion = reduceMotion);
        // The fixture comes out of a tuple, so this second variable is what disposes it at the end
        // of the test.
        using var _ = f;
        var open = home.GetComponent<Animator>()!;
        float y = camera.Object.Transform.Position.Y;
        int frames = f.StepUntil(() => open.GetBool("open"));
        // The same range holds for both cases: without the zoom, the home still opens after about
        // 0.64 s, or 32 frames of 0.02 s.
        Assert.InRange(frames, 32, 34);
        Assert.Equal(endSize, camera.OrthographicSize, 1);
        // An exact comparison on purpose: with less motion the camera may not shift at all,
        // otherwise it must have moved.
        Assert.Equal(reduceMotion, camera.Object.Transform.Position.Y == y);
    }

    [Fact]
    public void The_home_zoom_glides_the_camera_to_the_midpoint_target_over_0_64_seconds_then_opens()
    {
        // Camera y 8, half-height 6, bounds' lower edge 6, bug at y 3: target max(3, 6 − 6 + 4.6) = 4.6, midpoint with 8 = 6.3.
        var (f, camera, home) = AtTheHome();
        using var _ = f;
        var eye = camera.Object.Transform;
        var open = home.GetComponent<Animator>()!;
        // Stops at the first visible change, T = 1/32, so the first size in the list is that
        // placement.
        f.StepUntil(() => camera.OrthographicSize < 6f);
        var sizes = new List<float> { camera.OrthographicSize };
        var ys = new List<float> { eye.Position.Y };
        while (!open.GetBool("open"))
        {
            f.Step();
            sizes.Add(camera.OrthographicSize);
            ys.Add(eye.Position.Y);
            Assert.True(sizes.Count < 100, "the home never opened");
        }
        // 0.64 s of 0.02 s frames: T runs 0 (no visible change), 1/32, … 31/32, and the frame that
        // reaches 1 only opens: 31 placements seen here and the opening frame.
        Assert.Equal(32, sizes.Count);
        // The half-height goes from 6 to 4.6, a way of 1.4, so one step of 1/32 gives about 5.956.
        Assert.Equal(6f - 1.4f / 32, sizes[0], 4);
        Assert.Equal(6f - 1.4f * 31 / 32, sizes[^2], 4);
        // The last entry is the opening frame, which leaves the camera as it was; the final
        // placement is therefore the one before it.
        Assert.Equal(sizes[^2], sizes[^1]);
        // The height goes from 8 to the midpoint 6.3, a way of 1.7, in step with the size.
        Assert.Equal(8f - 1.7f * 31 / 32, ys[^2], 4);
        Assert.Equal(-10f, eye.Position.Z);
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.True(p.Second <= p.First));
    }

    [Fact]
    public void The_state_enter_callbacks_end_the_level_and_play_the_jump_at_its_volume_scale()
    {
        using var f = new BugFixture();
        var output = new MemoryAudioOutput();
        f.Engine.GetSystem<AudioSystem>()!.Output = output;
        const float level = 0.8f;
        var clip = new AudioClip("jump", Enumerable.Repeat(level, AudioMixer.SampleRate).ToArray(), 1, AudioMixer.SampleRate);
        var shown = new List<LevelData>();
        f.Level.LevelEndAnimationShown.Add(shown.Add);

        // The callbacks are called directly, without an animator changing state, so what is
        // observed comes from the callback alone.
        new BugJumpAudio { bugJump = clip, volumeScale = 0.5f }.OnStateEnter(f.Animator, "jump");
        f.Step(3);
        // 0.8 × 0.5 = 0.4: the clip's level times the callback's scale.
        Assert.Equal(level * 0.5f, output.Peak(0, output.Frames), 3);

        new BugDieAudio().OnStateEnter(f.Animator, "die");
        // The death sound's callback must not report the end; that is left to BugDieScript on the
        // next line.
        Assert.Empty(shown);
        new BugDieScript().OnStateEnter(f.Animator, "die");
        f.Level.data.isPassed = true;
        new HomeEntranceScript().OnStateEnter(f.Animator, "entered");
        // The flags are read after both reports, so false then true also demands that the first
        // entry keeps its value when isPassed is set later.
        Assert.Equal(new[] { false, true }, shown.Select(d => d.isPassed));
    }

    [Fact]
    public void An_apple_meeting_an_AppleFromHome_trigger_is_pushed_right()
    {
        RigidBody apple = null!;
        using var f = new BugFixture(bugAt: new Vector2(50, 1), build: f =>
        {
            f.Ground(-5);
            // The apple falls from y = 3 straight down onto the chute's trigger, whose top is at
            // 0.5, so any speed along X comes from the push.
            var o = f.Box("Apple", new Vector2(0, 3), new Vector2(0.5f, 0.5f), "Props", body: BodyType.Dynamic);
            o.AddComponent<AppleFromHomeScript>();
            apple = o.GetComponent<RigidBody>()!;
            f.Box("Chute", new Vector2(0, 0), new Vector2(2, 1), "Sensor", trigger: true, tag: "AppleFromHome");
        });
        f.StepUntil(() => apple.Velocity.X > 0);
        // The push acts as an impulse of 10, so the speed gained is 10 divided by the mass;
        // stopping at the first frame with speed to the right catches it before a second push
        // could add to it.
        Assert.Equal(10f / apple.Mass, apple.Velocity.X, 2);
    }
}
