using System.Globalization;
using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Audio;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class RobotCleanerTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A cleaner 1.4 wide at x 0 with bumpers 0.1 wide at its ends, floating (it is moved by
    /// position); <paramref name="others"/> adds objects to the scene.
    /// </summary>
    private RobotCleaner Load(float dist, float vel, string others = "")
    {
        host.LoadSceneFromYaml(string.Format(CultureInfo.InvariantCulture, """
            objects:
              - name: Cleaner
                layer: StaticPlatform
                components:
                  - RigidBody: {{ body_type: Kinematic }}
                  - BoxCollider: {{ size: [1.4, 0.4] }}
                  - AudioSource: {{ clip: motor_hum, loop: true }}
                  - RobotCleaner: {{ dist: {0}, vel: {1} }}
                children:
                  - {{ name: LeftBumper, position: [-0.65, 0], components: [{{ BoxCollider: {{ size: [0.1, 0.3] }} }}] }}
                  - {{ name: RightBumper, position: [0.65, 0], components: [{{ BoxCollider: {{ size: [0.1, 0.3] }} }}] }}
            """, dist, vel) + others, "cleaner");
        var cleaner = host.Get<RobotCleaner>("Cleaner");
        host.Step();
        return cleaner;
    }

    private float X => host.Find("Cleaner").Transform.Position.X;

    /// <summary>Runs the cleaner and returns its x after each step.</summary>
    private List<float> Run(RobotCleaner cleaner, int steps)
    {
        cleaner.SetWorking(true);
        var xs = new List<float>();
        for (int i = 0; i < steps; i++) { host.Step(); xs.Add(X); }
        return xs;
    }

    [Theory]
    // dist, vel: one cycle takes |dist / vel| s and the top speed is pi * vel.
    [InlineData(4f, 2f)]
    [InlineData(-3f, 1.5f)]
    [InlineData(2f, -1f)]
    public void The_cleaner_travels_its_distance_and_back_in_one_period_at_a_top_speed_of_pi_times_its_speed(float dist, float vel)
    {
        var cleaner = Load(dist, vel);
        float period = MathF.Abs(dist / vel);
        int stepsPerCycle = (int)MathF.Round(period / Step);
        var xs = Run(cleaner, stepsPerCycle + 1);
        // The move asked for in a step is reached at its end, so step k shows the path at (k - 1) steps of phase.
        Assert.Equal(dist, xs[stepsPerCycle / 2], 0.01f);
        Assert.Equal(0f, xs[stepsPerCycle], 0.01f);
        float top = 0;
        for (int i = 1; i < xs.Count; i++) top = MathF.Max(top, MathF.Abs(xs[i] - xs[i - 1]) / Step);
        Assert.Equal(MathF.PI * MathF.Abs(vel), top, MathF.PI * MathF.Abs(vel) * 0.01f);
        Assert.Equal(0f, host.Find("Cleaner").Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_cleaner_with_no_distance_never_leaves_its_start_and_its_motor_follows_the_switch()
    {
        var cleaner = Load(0f, 2f);
        var motor = host.Get<AudioSource>("Cleaner");
        Assert.False(motor.IsPlaying);
        Assert.All(Run(cleaner, 50), x => Assert.Equal(0f, x));
        Assert.True(motor.IsPlaying);
        cleaner.SetWorking(false);
        Assert.False(motor.IsPlaying);
    }

    [Fact]
    public void Switched_off_the_cleaner_stops_where_it_is_and_resumes_its_path_from_there()
    {
        var cleaner = Load(4f, 2f);
        Run(cleaner, 20);
        float stoppedAt = X;
        cleaner.SetWorking(false);
        host.Step(30);
        Assert.Equal(stoppedAt, X);
        var xs = Run(cleaner, 31);
        Assert.Equal(4f, xs[^1], 0.01f); // 20 + 31 steps in all: the far end at phase 1 s
    }

    /// <summary>A loose box beside the path, pressed toward the cleaner by a constant force.</summary>
    private static string PressedBox(float x, float push) => string.Format(CultureInfo.InvariantCulture, """

          - name: Box
            layer: SimpleDynamicPlatform
            position: [{0}, 0]
            components:
              - RigidBody: {{ gravity_scale: 0, freeze_rotation: true }}
              - BoxCollider: {{ size: [0.5, 0.5] }}
              - ConstantForce: {{ force: [{1}, 0] }}
        """, x, push);

    [Theory]
    // A cleaner heading right meets a box pressed against it from the right, and the mirror image.
    [InlineData(4f, 2.5f, -3f)]
    [InlineData(-4f, -2.5f, 3f)]
    public void Pressed_against_a_loose_body_the_cleaner_turns_back_at_once_and_gets_to_the_other_end(float dist, float boxX, float push)
    {
        var cleaner = Load(dist, 2f, PressedBox(boxX, push));
        var xs = Run(cleaner, 120);
        int turn = xs.IndexOf(dist > 0 ? xs.Max() : xs.Min());
        Assert.True(MathF.Abs(xs[turn]) < MathF.Abs(dist) - 0.5f, $"the cleaner went to {xs[turn]} through the box");
        // At most the blocked step and the one after it keep it in place; then it heads back.
        Assert.True(MathF.Abs(xs[turn + 3] - xs[turn]) > 0.01f, $"the cleaner stalled at {xs[turn]}: {string.Join(' ', xs.Skip(turn).Take(6))}");
        Assert.Contains(xs.Skip(turn), x => MathF.Abs(x) < 0.01f);
    }

    [Fact]
    public void A_sweep_of_almost_no_length_sees_nothing_even_with_a_loose_body_sunk_into_the_bumper()
    {
        // A cast reports a shape it starts inside at distance 0 whatever its length. The box is on
        // a layer the cleaner does not collide with, so nothing parts them.
        var cleaner = Load(4f, 2f, """

              - name: Sunk
                layer: Decoration
                position: [0.9, 0]
                components:
                  - RigidBody: { gravity_scale: 0 }
                  - BoxCollider: { size: [0.5, 0.5] }
            """);
        Assert.False(cleaner.CheckCanMove(0.05f));
        Assert.True(cleaner.CheckCanMove(1e-6f));
        Assert.True(cleaner.CheckCanMove(-1e-6f));
        Assert.True(cleaner.CheckCanMove(-0.05f));
    }

    [Theory]
    [InlineData("{ body_type: Static }", "", false, false)]
    [InlineData("{ body_type: Kinematic }", "", false, false)]
    [InlineData(null, "", false, false)]
    [InlineData("{ gravity_scale: 0 }", "Cookie", false, false)]
    [InlineData("{ gravity_scale: 0 }", "", true, false)]
    [InlineData("{ gravity_scale: 0 }", "", false, true)]
    [InlineData("{ gravity_scale: 0 }", "Book", false, true)]
    public void Only_a_solid_collider_of_a_loose_body_not_tagged_Cookie_turns_the_cleaner(string? body, string tag, bool trigger, bool blocks)
    {
        string bodyLine = body == null ? "" : $"\n      - RigidBody: {body}";
        string tagLine = tag == "" ? "" : $"\n    tag: {tag}";
        string isTrigger = trigger ? "true" : "false";
        var cleaner = Load(4f, 2f, $$"""

              - name: Thing{{tagLine}}
                layer: SimpleDynamicPlatform
                position: [2.5, 0]
                components:{{bodyLine}}
                  - BoxCollider: { size: [0.5, 0.5], is_trigger: {{isTrigger}} }
            """);
        var xs = Run(cleaner, 51);
        Assert.Equal(blocks ? 1.5f : 4f, xs.Max(), 0.15f);
    }
}
