/*
 * Checks how BedScript and PillowScript answer a bug landing on a bed: a hard landing switches the
 * bed's top edge off and tosses the pillows stacked on it, and the top comes back once they have
 * settled or the time limit has passed. Load builds the scene and must run before DropBug, which
 * sets the bug just above the bed at a chosen speed. The tests then step the host and read the
 * state of the bed, the pillows and the captured log. xUnit makes a new instance for each test, so
 * the host is not shared between them.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

[Collection(Serial.Name)]
public sealed class BedTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The y-only cases compare the squared speed with 40. The others turn on the sideways part
    /// against the vertical part: 3/10 = 0.3 is outside, 2.4/12 = 0.2 is the edge and fails, 2/12 =
    /// 0.17 passes on either side.
    /// </summary>
    [Theory]
    [InlineData(0f, -6f, false)]    // 36: not above 40
    [InlineData(0f, -7f, true)]     // 49
    [InlineData(0f, 7f, true)]      // thrown straight up from the bed counts too
    [InlineData(3f, -10f, false)]   // outside the cone
    [InlineData(2.4f, -12f, false)] // on the cone's edge: strictly inside only
    [InlineData(2f, -12f, true)]
    [InlineData(-2f, -12f, true)]
    public void A_landing_counts_only_inside_the_cone_and_above_the_speed(float x, float y, bool hard)
    {
        Assert.Equal(hard, BedScript.IsHardLanding(new Vector2(x, y)));
    }

    /// <summary>
    /// A bed whose first edge is its foot and whose second is the top at y = 1, over a floor at 0;
    /// pillows A, B, C stacked on the top at the left, a crate on it at the right. A box tagged
    /// "Bug" waits above the middle.
    /// </summary>
    private void Load(string floorTag = "Floor", bool pillows = true)
    {
        // These lines keep two leading spaces because the placeholder in the scene below sits at
        // column zero; with another indent they would not join the objects list. Each pillow is
        // 0.3 high, so centres at 1.15, 1.45 and 1.75 stack without gaps on the top at y = 1.
        string pile = pillows ? """
              - { template: test_pillow, name: PillowA, position: [-1, 1.15] }
              - { template: test_pillow, name: PillowB, position: [-1, 1.45] }
              - { template: test_pillow, name: PillowC, position: [-1, 1.75] }
              - { template: test_pillow, name: PillowOnFloor, position: [6, 0.15] }
            """ : "";
        host.AddTemplate("test_pillow", """
            layer: Props
            components:
              - RigidBody: { mass: 2 }
              - BoxCollider: { size: [0.8, 0.3] }
              - PillowScript: { mul_y: 0.5 }
            """);
        // The doubled dollar sign leaves the single braces of the YAML as text and fills in only
        // the doubled ones.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Floor
                tag: {{floorTag}}
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [30, 1] } }]
              - name: Bed
                layer: StaticPlatform
                components:
                  - EdgeCollider: { points: [[2, 0], [2, 1]] }
                  - EdgeCollider: { points: [[-2, 1], [2, 1]] }
                  - BedScript: { max_top_off_seconds: 4 }
            {{pile}}
              - name: Crate
                layer: Props
                position: [1.5, 1.25]
                components: [RigidBody, { BoxCollider: { size: [0.5, 0.5] } }]
              - name: Bug
                tag: Bug
                layer: Bug
                position: [0, 1.6]
                components: [RigidBody, { BoxCollider: { size: [0.5, 0.5] } }]
            """);
        host.Step(10); // everything at rest
    }

    private void DropBug(float speed)
    {
        // The bug's half height is 0.25, so at 1.3 it starts 0.05 above the top and hits at nearly
        // the given speed: 8 gives 64, above the limit of 40, and 4 gives 16, below it.
        var bug = host.Get<RigidBody>("Bug");
        bug.Position = new Vector2(0, 1.3f);
        bug.Velocity = new Vector2(0, -speed);
        host.Step(3);
    }

    private PillowScript Pillow(string name) => host.Get<PillowScript>(name);

    [Fact]
    public void A_hard_landing_tosses_the_whole_stack_once_and_the_top_returns_after_all_have_settled()
    {
        Load();
        var bed = host.Get<BedScript>("Bed");
        // Capturing starts before the drop, since the "+ Pillow" lines are written while the bug
        // lands.
        using var log = Log.Capture();
        DropBug(8);
        Assert.True(bed.Falled);
        Assert.False(bed.Top!.Enabled);
        // Only PillowA touches the bed itself; B and C have to be reached through the pillow
        // beneath them.
        Assert.All(new[] { "PillowA", "PillowB", "PillowC" }, p => Assert.True(Pillow(p).Falled, p));
        Assert.False(Pillow("PillowOnFloor").Falled);
        Assert.Equal(3, log.Texts.Count(t => t.StartsWith("+ Pillow", StringComparison.Ordinal)));
        Assert.Contains("+ PillowC : PillowAPillowBPillowC", log.Texts);
        Assert.Equal(BodyType.Dynamic, host.Get<RigidBody>("Crate").BodyType);

        // The cap makes a bed that never settles fail instead of hanging. Settling on step k
        // leaves frames at k, and running out leaves it at 201. At 0.02 s a step, 200 steps are
        // the 4 s of max_top_off_seconds, so passing means the pillows settled before the time
        // limit could bring the top back.
        int frames = 0;
        while (bed.FallingCount > 0 && frames++ < 200) host.Step();
        Assert.True(frames < 200, "the pillows never settled");
        Assert.True(bed.Top.Enabled);
        Assert.Equal(3, log.Texts.Count(t => t.StartsWith("- Pillow", StringComparison.Ordinal)));
        foreach (var p in new[] { "PillowA", "PillowB", "PillowC" })
            Assert.True(host.Find(p).Transform.Position.Y < 1, $"{p} at {host.Find(p).Transform.Position}");

        // The bed reacts once per level.
        host.Step(20);
        DropBug(9);
        Assert.True(bed.Top.Enabled);
    }

    [Fact]
    public void A_soft_landing_does_nothing()
    {
        Load();
        DropBug(4);
        var bed = host.Get<BedScript>("Bed");
        Assert.False(bed.Falled);
        Assert.True(bed.Top!.Enabled);
        Assert.False(Pillow("PillowA").Falled);
    }

    [Fact]
    public void With_no_pillow_on_the_bed_a_hard_landing_leaves_the_top_in_place()
    {
        Load(pillows: false);
        DropBug(8);
        var bed = host.Get<BedScript>("Bed");
        Assert.True(bed.Top!.Enabled);
        host.Step(30);
        // Resting on the top puts the bug's centre near 1.25; a height under 1 would mean that it
        // went through.
        Assert.True(host.Find("Bug").Transform.Position.Y > 1, "the bug fell through the bed");
    }

    [Fact]
    public void Pillows_landing_on_the_bed_back_do_not_settle_and_the_top_returns_at_the_latest_after_its_time()
    {
        // Only the floor's tag differs from the other tests, so the tag alone keeps the three
        // pillows counted as falling. The checks at 3.5 s and 4.1 s lie on either side of the 4 s
        // limit; the three steps in DropBug add just 0.06 s.
        Load(floorTag: "BedBack");
        DropBug(8);
        var bed = host.Get<BedScript>("Bed");
        host.StepSeconds(3.5f);
        Assert.False(bed.Top!.Enabled);
        Assert.Equal(3, bed.FallingCount);
        host.StepSeconds(0.6f);
        Assert.True(bed.Top.Enabled);
        Assert.Equal(0, bed.FallingCount);
    }

    [Fact]
    public void The_toss_draws_from_the_level_seeded_source_so_two_runs_throw_the_pillows_the_same_way()
    {
        // Each run builds its own BedTests, and with it its own host, so nothing carries over from
        // the first toss to the second.
        static Vector2[] Toss(int framesBefore)
        {
            using var run = new BedTests();
            run.host.Step(framesBefore); // other time before the level: it must not matter
            run.Load();
            run.DropBug(8);
            run.host.Step(15);
            return new[] { "PillowA", "PillowB", "PillowC" }.Select(p => run.host.Get<RigidBody>(p).Position).ToArray();
        }
        var first = Toss(0);
        Assert.Equal(first, Toss(37));
        // The pillows start at x = -1, so X + 1 is the sideways shift. Without this check, a toss
        // with no sideways part would pass the comparison above too.
        Assert.Contains(first, p => MathF.Abs(p.X + 1) > 0.05f); // tossed sideways, not straight up
    }
}
