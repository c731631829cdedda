/*
 * Checks how a fly reacts to the bug and how a hovering fly moves. The build callback of a
 * BugFixture places the ground and the fly, then the tests step the simulation and read back
 * components, events and recorded sound. In the eating tests the bug starts at (0, 6) and falls
 * through the fly at (0, 3), so the eating is set off by contact and not by a direct call. The
 * orbit test picks the velocity that puts the first physics step at a chosen angle.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Bug;

public sealed class FlyTests
{
    /// <summary>
    /// Value of each sample in the eat clip; at the expected volume of 0.3 the output peaks at 0.8
    /// × 0.3 = 0.24.
    /// </summary>
    private const float ClipLevel = 0.8f;

    /// <summary>
    /// Builds a fly by hand with the parts the tests inspect. The buzz starts out looping and fully
    /// spatial, so the later asserts on Loop and SpatialBlend prove that eating changed them. Both
    /// clips are one second of a constant sample, so the measured peak does not depend on which
    /// part is recorded.
    /// </summary>
    private static SceneObject Fly(BugFixture f, Vector2 at)
    {
        var fly = new SceneObject("Fly") { Layer = f.Layer("Sensor") };
        fly.Transform.LocalPosition = new Vector3(at, 0);
        fly.AddComponent<CircleCollider>().IsTrigger = true;
        var source = fly.AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = new AudioClip("buzz", Enumerable.Repeat(0.1f, AudioMixer.SampleRate).ToArray(), 1, AudioMixer.SampleRate);
        source.SpatialBlend = 1;
        fly.AddComponent<SpriteRenderer>();
        fly.AddComponent<FlyScript>().flyEaten =
            new AudioClip("eat", Enumerable.Repeat(ClipLevel, AudioMixer.SampleRate).ToArray(), 1, AudioMixer.SampleRate);
        return fly;
    }

    [Fact]
    public void The_bug_eats_a_fly_once_with_its_sound_at_0_3_and_the_fly_disappears()
    {
        // Filled in by the build callback, which has to run inside the fixture's constructor
        // because the fly is used straight after it.
        SceneObject fly = null!;
        using var f = new BugFixture(bugAt: new Vector2(0, 6), build: f =>
        {
            f.Ground();
            fly = Fly(f, new Vector2(0, 3));
        });
        var output = new MemoryAudioOutput();
        f.Engine.GetSystem<AudioSystem>()!.Output = output;
        fly.GetComponent<AudioSource>()!.Play();
        var counts = new List<uint>();
        // Collects the values the event passes, so comparing with { 1 } checks both that it fired
        // once and that the count was 1.
        f.Level.FlyEaten.Add(counts.Add);

        f.StepUntil(() => f.Bug.isGrounded); // falls through the fly and lands
        // Drops the samples recorded during the fall, when the buzz was playing; they would
        // otherwise count towards the peak.
        output.Clear();
        f.Step(3);
        Assert.Equal(new uint[] { 1 }, counts);
        Assert.False(fly.GetComponent<SpriteRenderer>()!.Enabled);
        var source = fly.GetComponent<AudioSource>()!;
        Assert.False(source.Loop);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(ClipLevel * 0.3f, output.Peak(0, output.Frames), 3); // the buzz has stopped

        // Back through the fly: nothing more.
        f.Body.Position = new Vector2(0, 6);
        f.StepUntil(() => f.Bug.isGrounded);
        f.Step(2);
        Assert.Equal(new uint[] { 1 }, counts);
        Assert.False(fly.GetComponent<FlyScript>()!.IsAlive);
        Assert.False(fly.IsDestroyed);
    }

    [Fact]
    public void An_eaten_fly_of_the_template_bursts_once_where_it_was()
    {
        SceneObject fly = null!;
        using var f = new BugFixture(bugAt: new Vector2(0, 6), build: f =>
        {
            f.Ground();
            fly = f.Engine.Instantiate("fly");
            fly.Transform.LocalPosition = new Vector3(0, 3, 0);
        });
        var burst = fly.GetComponent<FlyEatenBurst>()!;
        var animator = fly.FindChild("Burst")!.GetComponent<Platform.Animation.Animator>()!;
        Assert.Equal("hidden", animator.CurrentStateName);
        f.StepUntil(() => burst.Burst);
        f.Step(2);
        Assert.Equal("burst", animator.CurrentStateName);
        f.Step(30);
        Assert.Equal("hidden", animator.CurrentStateName);
    }

    [Fact]
    public void Something_else_passing_through_a_fly_does_not_eat_it()
    {
        SceneObject fly = null!;
        // The bug is at x 50, far from the fly at x 0, so the book is what touches it. The lowered
        // ground lets the book drop under y 0, which proves that it went past the fly at y 3.
        using var f = new BugFixture(bugAt: new Vector2(50, 1), build: f =>
        {
            f.Ground(-5);
            fly = Fly(f, new Vector2(0, 3));
            f.Box("Book", new Vector2(0, 6), new Vector2(0.5f, 0.5f), "Props", body: BodyType.Dynamic);
        });
        int eaten = 0;
        f.Level.FlyEaten.Add(_ => eaten++);
        f.Step(60);
        Assert.True(f.Engine.Find("Book")!.Transform.Position.Y < 0); // it fell through the fly
        Assert.Equal(0, eaten);
        Assert.True(fly.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(fly.GetComponent<FlyScript>()!.IsAlive);
    }

    [Fact]
    public void Without_a_level_manager_a_fly_is_eaten_but_nothing_counts()
    {
        SceneObject fly = null!;
        using var f = new BugFixture(scene: "chamber_1_cartoon", bugAt: new Vector2(0, 6), withLevelManager: false, build: f =>
        {
            f.Ground();
            fly = Fly(f, new Vector2(0, 3));
        });
        f.StepUntil(() => f.Bug.isGrounded);
        Assert.False(fly.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(fly.GetComponent<FlyScript>()!.IsAlive);
    }

    /// <summary>
    /// Each expected point is (5 + 2·cos a, 3 + sin a), from centre x 5, starting height 3 and
    /// scale (2, 1). Phase adds half a turn, so angle π/2 moves from (5, 4) to (5, 2). Of these
    /// rows, the one above the starting height gets FrontOrder.
    /// </summary>
    public static TheoryData<float, bool, Vector2, int> Orbits => new()
    {
        // vel is chosen so that the first physics step's angle is the one named.
        { 0f, false, new Vector2(7, 3), FlyMoveScript.BackOrder },            // angle 0
        { MathF.PI / 2, false, new Vector2(5, 4), FlyMoveScript.FrontOrder }, // angle π/2: upper half, in front
        { 0f, true, new Vector2(3, 3), FlyMoveScript.BackOrder },             // half a turn ahead
        { MathF.PI / 2, true, new Vector2(5, 2), FlyMoveScript.BackOrder },
    };

    [Theory]
    [MemberData(nameof(Orbits))]
    public void A_hovering_fly_is_placed_on_its_orbit_around_an_absolute_x_and_its_starting_height(float angle, bool phase, Vector2 expected, int order)
    {
        FlyMoveScript move = null!;
        using var f = new BugFixture(bugAt: new Vector2(50, 1), build: f =>
        {
            f.Ground();
            var fly = new SceneObject("Fly");
            fly.Transform.LocalPosition = new Vector3(100, 3, 0); // its x is not the centre's
            fly.AddComponent<RigidBody>().BodyType = BodyType.Kinematic;
            fly.AddComponent<SpriteRenderer>().SortingOrder = 7;
            move = fly.AddComponent<FlyMoveScript>();
            move.scale = new Vector2(2, 1);
            // The y of 0 must have no effect: the expected heights are measured from the fly's
            // starting y of 3.
            move.center = new Vector2(5, 0);
            move.Phase = phase;
        });
        // The next physics step runs at this time; the angle is that time × vel.
        move.vel = angle / (f.Engine.Time.FixedTime + f.Engine.Time.FixedDeltaTime);
        f.Step();
        var at = move.Transform.Position2;
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        Assert.Equal(order, move.Object.GetComponent<SpriteRenderer>()!.SortingOrder);
    }
}
