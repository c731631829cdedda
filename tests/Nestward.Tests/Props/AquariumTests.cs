/*
 * Tests the two halves of the aquarium: AquariumFloating, which lifts an apple in proportion to
 * how much of it is under water, and FishScript, which moves a fish round an ellipse and picks the
 * tank's picture from the fish's angle. Load and LoadFish build a separate minimal scene for each
 * half, with numbers chosen so that expected positions can be worked out by hand. The last test
 * uses the aquarium template itself and checks the leap, the splash sound and repeatability.
 */
using System.Numerics;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

public sealed class AquariumTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>Water 4 deep from y = 0 and an apple of mass 1 (radius 0.5) held above it.</summary>
    private void Load(float dencity = 1, float appleY = 6, float appleDrag = 0.3f)
    {
        // The trigger is 4 high and its centre is raised by 2, so the water spans y = 0 to 4, and
        // the bottom's top face lies at y = 0.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Water
                layer: Sensor
                position: [0, 0]
                components:
                  - BoxCollider: { size: [6, 4], offset: [0, 2], is_trigger: true }
                  - AquariumFloating: { dencity: {{dencity}} }
              - name: Bottom
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [6, 1] } }]
              - name: Apple
                tag: CactusAim
                layer: SimpleDynamicPlatform
                position: [0, {{appleY}}]
                components:
                  - RigidBody: { mass: 1, linear_drag: {{appleDrag}} }
                  - CircleCollider: { radius: 0.5 }
                  - ConstantForce
            """);
    }

    [Theory]
    [InlineData(5f, 0f)]      // wholly above the surface
    [InlineData(4.5f, 0f)]    // bottom at the surface
    [InlineData(4f, 0.5f)]    // half under
    [InlineData(3.75f, 0.75f)]
    [InlineData(3.5f, 1f)]    // top at the surface
    [InlineData(1f, 1f)]      // deep: clamped
    public void Buoyancy_is_the_submerged_fraction_of_the_apple_clamped_to_0_and_1(float y, float fraction)
    {
        Load(dencity: 12);
        var water = host.Get<AquariumFloating>("Water");
        // The fraction is (4 - y + radius) / (2 · radius), held between 0 and 1. At y = 3.75 that
        // is 0.75, giving a force of 9 for a dencity of 12.
        Assert.Equal(12f * fraction, water.CalculateForce(y, 0.5f), 4);
    }

    [Fact]
    public void An_apple_dropped_in_floats_at_the_depth_where_the_force_meets_its_weight_and_leaving_resets_drag_and_force()
    {
        const float dencity = 14.715f; // 1.5 × the weight of 1 kg: floats two thirds under
        Load(dencity);
        int splashes = 0;
        host.Get<AquariumFloating>("Water").appleCollided.Add(() => splashes++);
        // Long enough for the bobbing to die out, since the checks below read a resting state.
        host.Step(300);
        var apple = host.Get<RigidBody>("Apple");
        // The apple may bob after it enters, but the collision event must fire only for the entry.
        Assert.Equal(1, splashes);
        // The scene gave the apple a drag of 0.3, so 5 shows that the water replaced it.
        Assert.Equal(5f, apple.LinearDrag);
        // Weight 9.81 = dencity · t, t = (4 − y + 0.5) / 1: y = 4.5 − 2/3.
        Assert.Equal(4.5f - 9.81f / dencity, apple.Position.Y, 0.05f);
        Assert.InRange(MathF.Abs(apple.Velocity.Y), 0, 0.05f);

        // At y = 8 the apple is well above the surface at 4. It is moved by hand with its speed
        // cleared, and a few steps let the physics notice that it has left the trigger.
        apple.Position = new Vector2(0, 8);
        apple.Velocity = Vector2.Zero;
        host.Step(3);
        Assert.Equal(AquariumFloating.DragOutOfWater, apple.LinearDrag);
        // A force left over from the water would keep lifting the apple in the air.
        Assert.Equal(Vector2.Zero, host.Get<ConstantForce>("Apple").Force);
    }

    [Fact]
    public void The_default_dencity_cannot_hold_a_1_kg_apple_which_sinks_to_the_bottom()
    {
        Load(dencity: 1);
        host.Step(300);
        // Even fully submerged the apple gets a lift of 1 against a weight of 9.81, so it comes to
        // rest one radius above the bottom.
        Assert.Equal(0.5f, host.Get<RigidBody>("Apple").Position.Y, 0.05f);
    }

    /// <summary>An aquarium with three pictures and a fish on an orbit of radii 2 × 1.</summary>
    private void LoadFish(float vel = 1)
    {
        // The fish starts at x = 12 in the world (10 + 2), and the offset of -2 puts the centre of
        // its orbit at x = 10, over the aquarium. The scale gives the radii.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Aquarium
                position: [10, 0]
                components:
                  - SpriteRenderer
                  - FishScript:
                      vel: {{vel}}
                      offset: [-2, 0]
                      scale: [2, 1]
                      frames: [{ sprite: fly_0, angle: 0 }, { sprite: fly_1, angle: 120 }, { sprite: home_closed, angle: 240 }]
                children:
                  - { name: Glass }
                  - name: Fish
                    position: [2, 0]
                    components: [{ RigidBody: { body_type: Kinematic } }, SpriteRenderer]
            """);
    }

    /// <summary>
    /// At 1 rad/s the seconds are the angle in radians: 2.2 is about 126 degrees, 4.3 about 246,
    /// and 6.4 about 367, which wraps to 7 and shows the first picture again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(2.2f, 1)]   // past 120°
    [InlineData(4.3f, 2)]   // past 240°
    [InlineData(6.4f, 0)]   // wrapped past 360°
    [InlineData(8.5f, 1)]   // the next turn
    public void The_aquarium_shows_the_picture_of_the_fish_phase(float seconds, int frame)
    {
        LoadFish();
        host.StepSeconds(seconds);
        var fish = host.Get<FishScript>("Aquarium");
        Assert.Equal(frame, fish.CurrentFrame);
        Assert.Same(fish.frames[frame].sprite, host.Get<SpriteRenderer>("Aquarium").Sprite);
    }

    [Fact]
    public void The_fish_follows_its_ellipse_from_the_level_start_nose_first_and_is_flipped_when_heading_left()
    {
        host.StepSeconds(3.7f); // the application has been running a while before the level loads
        LoadFish();
        var rb = host.Get<RigidBody>("Fish");
        var rend = host.Get<SpriteRenderer>("Fish");
        // A quarter turn from the level's start: at the top of the orbit, heading left.
        host.StepSeconds(MathF.PI / 2);
        // At 90 degrees the cosine term is 0 and the sine term 1, hence x = 10 and y = 1. Had the
        // phase counted the 3.7 seconds before loading, the fish would be elsewhere.
        var p = rb.Position;
        Assert.Equal(10f, p.X, 0.1f);
        Assert.Equal(1f, p.Y, 0.1f);
        // A rotation beyond 90 degrees points the nose left but turns the picture upside down,
        // which is why FlipY has to be set along with it.
        Assert.True(MathF.Abs(rb.Rotation) > 90, $"rotation {rb.Rotation}");
        Assert.True(rend.FlipY);
        // Another half turn: at the bottom heading right, upright.
        host.StepSeconds(MathF.PI);
        Assert.Equal(-1f, rb.Position.Y, 0.1f);
        Assert.False(rend.FlipY);
    }

    [Fact]
    public void The_aquarium_fish_leaps_out_and_splashes_back_into_the_water_once_a_turn_the_same_way_every_run()
    {
        // Loads the scene afresh and returns the fish's height for every frame, so that two runs
        // can be compared value by value.
        float[] Run()
        {
            host.LoadSceneFromYaml("objects:\n  - { template: aquarium, position: [0, 0] }\n", "aquarium_fixture");
            var mixer = host.Engine.RequireSystem<AudioSystem>().Mixer;
            var fish = host.Find("Fish").GetComponent<RigidBody>()!;
            float surface = host.Find("Water").Transform.Position.Y + host.Get<AquariumFloating>("Water").waterLevel;
            int splashes = 0, voices = 0;
            float highest = float.MinValue;
            var track = new List<float>();
            // One and a half turns of the orbit at 0.9 rad/s.
            for (int i = 0; i < 525; i++)
            {
                host.Step();
                // A splash is recognised by a rise in the number of playing voices since the
                // previous frame; the count falling as sounds end is ignored.
                if (mixer.ActiveVoices > voices) splashes++;
                voices = mixer.ActiveVoices;
                highest = MathF.Max(highest, fish.Position.Y);
                track.Add(fish.Position.Y);
            }
            Assert.True(highest > surface + 0.1f, $"the fish stays under water (highest {highest}, surface {surface})");
            // One and a half turns contain one or two returns to the water, depending on where in
            // the orbit the run starts.
            Assert.InRange(splashes, 1, 2);
            return track.ToArray();
        }
        var first = Run();
        // Shifts the application's clock between the runs, so any dependence on total running time
        // would show as a different track.
        host.Step(37);
        Assert.Equal(first, Run());
    }
}
