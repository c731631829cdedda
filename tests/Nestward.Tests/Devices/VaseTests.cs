/*
 * Covers how a vase breaks, what its fragments do and how a vase part changes layers. The first
 * two tests share Setup, which builds a vase with two zones, a fragments template and a moving
 * hitter; the other two load their own scenes, one for the layer switch and one for the real vase
 * template falling under gravity. Crashes are provoked either by letting the hitter arrive or by
 * calling Crash directly, and the results are read from the vase and from the VaseFragments object
 * it leaves behind.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

/// <summary>
/// A weightless vase at (0, 5) with a bottom zone (bit 1) and a right-side zone (bit 2); a
/// weightless box with a tag is shot into one of the zones. The fragments fly on the Decoration
/// layer, so nothing but the throw moves them.
/// </summary>
public sealed class VaseTests
{
    /// <summary>
    /// Setup builds this many shards and the throw test expects the same number of bodies back.
    /// </summary>
    private const int FragmentCount = 24;

    /// <summary>
    /// Returns the host before any step has run, so the hitter has not moved yet; the caller owns
    /// the host and disposes it. The hitter starts to the right of the vase or below it, already
    /// moving towards the matching zone.
    /// </summary>
    private static GameHost Setup(int zoneMask, string surfaceTag, bool hitSide, string hitterTag, float rad = 1)
    {
        var host = Hosts.Create();
        // Lays the shards out in rows of six, 0.2 apart: shard 0 is at (-0.5, 0) and shard 23, in
        // column 5 of row 3, at (0.5, 0.6). With a radius of 0.05 they do not touch at the start.
        var fragments = string.Concat(Enumerable.Range(0, FragmentCount).Select(i => $$"""
              - name: Shard{{i}}
                layer: Decoration
                position: [{{(i % 6) * 0.2f - 0.5f}}, {{(i / 6) * 0.2f}}]
                components:
                  - RigidBody: { body_type: Dynamic, gravity_scale: 0 }
                  - CircleCollider: { radius: 0.05 }

            """));
        // With a single dollar sign a brace opens an interpolation, so the literal YAML braces are
        // themselves inserted as strings. The template must be registered before a crash asks for
        // it by the name shards.
        host.AddTemplate("shards", $"""
            name: VaseFragments
            components:
              - AudioSource: {"{"} clip: vase_crash {"}"}
            children:
            {fragments}
            """);
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Vase
                tag: Vase
                layer: Props
                position: [0, 5]
                components:
                  - RigidBody: { body_type: Dynamic, gravity_scale: 0, mass: 5 }
                  - VaseScript: { fragments_template: shards, zone: {{zoneMask}}, surface_tag: "{{surfaceTag}}", rad: {{rad}} }
                children:
                  - name: Bottom
                    position: [0, -1]
                    components: [{ BoxCollider: { size: [0.8, 0.2] } }, { VaseZoneScript: { zone: 1 } }]
                  - name: Side
                    position: [0.5, 0]
                    components: [{ BoxCollider: { size: [0.2, 1.6] } }, { VaseZoneScript: { zone: 2 } }]
              - name: Hitter
                tag: {{hitterTag}}
                layer: Props
                {{(hitSide ? "position: [3, 5]" : "position: [0, 2]")}}
                components:
                  - RigidBody: { body_type: Dynamic, gravity_scale: 0, velocity: {{(hitSide ? "[-6, 0]" : "[0, 6]")}} }
                  - BoxCollider: { size: [0.4, 0.4] }
            """);
        return host;
    }

    [Theory]
    [InlineData(3, "", true, "Book", true)]     // anything but the bug breaks it
    [InlineData(3, "", false, "Bug", false)]    // the bug never does
    [InlineData(2, "", false, "Book", false)]   // a zone outside the mask never counts
    [InlineData(2, "", true, "Book", true)]
    [InlineData(3, "Floor", false, "Book", false)] // with a surface tag only that surface breaks it
    [InlineData(3, "Floor", false, "Floor", true)]
    public void A_zone_in_the_mask_hitting_the_right_thing_breaks_it_once(int mask, string surface, bool side, string hitter, bool breaks)
    {
        using var host = Setup(mask, surface, side, hitter);
        var vase = host.Get<VaseScript>("Vase");
        int crashes = 0;
        vase.OnCrashed.Add(() => crashes++);
        // Long enough for either approach: from the side the hitter has 2.2 units to cover at
        // speed 6, about 0.37 seconds, and from below 1.7 units, about 0.28 seconds.
        host.StepSeconds(1.5f);
        Assert.Equal(breaks, vase.Crushed);
        Assert.Equal(breaks ? 1 : 0, crashes);
        Assert.Equal(!breaks, vase.Object.ActiveSelf);
        vase.Crash(); // a broken vase stays broken; an unbroken one breaks now, once
        vase.Crash();
        // Holds for both kinds of row: a vase already broken stays at its one crash, and an intact
        // one goes from 0 to 1 on the first call and ignores the second.
        Assert.Equal(1, crashes);
        var copies = new List<SceneObject>();
        // Walks all objects instead of finding one by name, since a second set of fragments would
        // otherwise go unnoticed.
        foreach (var o in host.Engine.AllObjects) if (o.Name == "VaseFragments") copies.Add(o);
        Assert.Single(copies);
    }

    [Fact]
    public void Fragments_start_two_above_the_vase_no_faster_than_rad_and_spin_clockwise_or_not_at_all()
    {
        using var host = Setup(3, "", true, "Book", rad: 2.5f);
        var vase = host.Get<VaseScript>("Vase");
        // Taken before the crash, while the vase is still where the scene put it, because no step
        // has run.
        var at = vase.Transform.Position2;
        vase.Crash();
        var root = host.Find("VaseFragments");
        Assert.Equal(at + new Vector2(0, VaseScript.FragmentsRise), root.Transform.Position2);
        host.Step();
        var bodies = new List<RigidBody>();
        root.GetComponentsInChildren(bodies);
        Assert.Equal(FragmentCount, bodies.Count);
        int left = 0, none = 0, right = 0;
        float fastest = 0;
        foreach (var b in bodies)
        {
            fastest = MathF.Max(fastest, b.Velocity.Length());
            if (b.AngularVelocity > 1e-3f) left++;
            else if (b.AngularVelocity < -1e-3f) right++;
            else none++;
        }
        // The upper bound is rad with a little room for rounding; the lower one makes sure the
        // fragments were thrown at all, as motionless ones would also be no faster than rad.
        Assert.InRange(fastest, 0.5f, 2.5f + 1e-4f);
        // The impulse is -1 or 0; a fragment knocked by a neighbour in the first step may turn a
        // little either way, so count only clear spins.
        Assert.True(left == 0 && right > 0 && none > 0, $"spins: {left} counter-clockwise, {none} none, {right} clockwise");
    }

    /// <summary>
    /// The component sits on the child Suppress, yet the layer changes on its parent, its sibling
    /// and the sibling's child as well, so the names checked cover the whole tree. The limit is x =
    /// 2: the vase starts at 0, moves to 2.5 and returns to 1.
    /// </summary>
    [Fact]
    public void Right_of_the_point_the_vase_leaves_the_jumping_layers_and_a_layer_is_written_only_on_a_change()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Vase
                layer: StaticPlatform
                children:
                  - name: Suppress
                    components: [{ VaseLvl7SuppressJump: { suppres_if_righter_then: 2 } }]
                  - name: Part
                    children: [{ name: Tip }]
            """);
        host.Step();
        var vase = host.Find("Vase");
        int slipper = host.Engine.Settings.LayerIndex("SlipperPlatform"), platform = host.Engine.Settings.LayerIndex("StaticPlatform");
        string[] all = { "Vase", "Suppress", "Part", "Tip" };
        foreach (var n in all) Assert.Equal(platform, host.Find(n).Layer);

        vase.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        host.Step();
        foreach (var n in all) Assert.Equal(slipper, host.Find(n).Layer);

        var tip = host.Find("Tip");
        tip.Layer = host.Engine.Settings.LayerIndex("Props"); // set by something else: left alone while nothing changes
        // The vase stays at 2.5 for these steps, so a component that wrote the layer on every step
        // would overwrite Props here.
        host.Step(3);
        Assert.Equal(host.Engine.Settings.LayerIndex("Props"), tip.Layer);

        vase.Transform.LocalPosition = new Vector3(1, 0, 0);
        host.Step();
        // Crossing back is a change, so Tip is written again too and loses the Props layer given
        // to it above.
        foreach (var n in all) Assert.Equal(platform, host.Find(n).Layer);
    }

    [Fact]
    public void The_study_vase_breaks_only_on_the_floor_into_shards_and_a_flower()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Shelf
                layer: StaticPlatform
                position: [0, 2.75]
                components: [{ BoxCollider: { size: [3, 0.5] } }]
              - name: Floor
                tag: Floor
                layer: StaticPlatform
                position: [6, -0.5]
                components: [{ BoxCollider: { size: [6, 1] } }]
              - { template: vase, name: Vase, position: [0, 4] }
            """);
        var vase = host.Get<VaseScript>("Vase");
        host.StepSeconds(1);
        Assert.False(vase.Crushed); // standing on a shelf that is not the floor
        // Moves the vase over the tagged floor, whose top is at y = 0, so it falls about three
        // units. The shelf, which has no tag, held it before.
        vase.Body!.Position = new Vector2(6, 3);
        host.StepSeconds(1.5f);
        Assert.True(vase.Crushed);
        // The flower lies under VaseFragments with a body of its own, so the count below includes
        // it.
        var flower = host.Engine.FindWithTag("Flower");
        Assert.NotNull(flower);
        Assert.NotNull(flower!.GetComponent<RigidBody>());
        var shards = new List<RigidBody>();
        host.Find("VaseFragments").GetComponentsInChildren(shards);
        Assert.Equal(6, shards.Count); // five shards and the flower
    }
}
