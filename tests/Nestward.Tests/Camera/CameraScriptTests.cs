/*
 * Checks where the camera settles for a given bug position, and how dragging, following an object
 * and gliding back hand control to one another. Setup loads a scene around the bug and runs one
 * frame; tests then feed touches to the host's input or call the camera directly, and step before
 * reading its position. State changes made by direct calls can be read at once, while touches and
 * glides need frames. Positions are worked out by hand from the scene's bounds, the default offset
 * and a drag scale of one half.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;
using static Nestward.Camera.CameraScript;

namespace Nestward.Tests.Camera;

public sealed class CameraScriptTests
{
    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single braces of the YAML
    /// stay as they are. Control is indented deeper than Main Camera and so belongs to what
    /// PointerRig.Canvas leaves open. Text passed as extra must bring its own two-space indent to
    /// become another scene object.
    /// </summary>
    private static string Scene(Vector2 bug, string extra = "") => "objects:\n" + PointerRig.EventSystem + PointerRig.Canvas + $$"""
              - name: Control
                tag: DontStartDragOnControl
                components:
                  - RectTransform: { anchor_min: [0, 0], anchor_max: [0, 0], pivot: [0, 0], anchored_position: [0, 0], size_delta: [200, 200] }
          - name: Main Camera
            position: [0, 0, -10]
            components:
              - Camera: { orthographic_size: 5 }
              - CameraScript: { bounds: [-5, 0, 30, 12] }
          - name: Bug
            position: [{{bug.X}}, {{bug.Y}}]
          - name: Target
            position: [20, 6]
          - name: Other
            position: [3, 3]
        {{extra}}
        """;

    private const float Frame = GameHost.DefaultFrameSeconds;
    /// <summary>Screen pixels per world unit: 1080 px over an orthographic height of 10 units.</summary>
    private const float PixelsPerUnit = 108f;
    /// <summary>
    /// The scene sets no camera_offset, so this is the script's own default: a bug at x = 10 puts
    /// the camera at 7.84.
    /// </summary>
    private static readonly Vector2 Offset = new(-2.16f, 0);
    private static readonly Vector2 ScreenPoint = new(1000, 600);
    /// <summary>
    /// Inside the 200 × 200 Control in the lower left corner, whose tag keeps a touch from starting
    /// a drag. ScreenPoint lies well outside it.
    /// </summary>
    private static readonly Vector2 ControlPoint = new(100, 100);

    /// <summary>
    /// The caller owns the host. Deconstruction cannot be combined with using, so each test takes a
    /// second name for the host in order to dispose it.
    /// </summary>
    private static (GameHost host, CameraScript cam) Setup(Vector2 bug, string extra = "")
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene(bug, extra));
        host.Step();
        return (host, host.Get<CameraScript>("Main Camera"));
    }

    private static Vector2 At(CameraScript cam) => cam.Transform.Position2;

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The bug in this scene has no collider, so physics would not report the zone; the camera is
    /// told of it directly. The collider is returned so that a test can also report the bug
    /// leaving.
    /// </summary>
    private static Collider AddZone(GameHost host, CameraScript cam, Vector2 at, float inner = 3, float outer = 7)
    {
        var o = new SceneObject("Zone") { Tag = Tags.ViewTranslationStrategy };
        o.Transform.LocalPosition = new Vector3(at, 0);
        var zone = o.AddComponent<ViewOnObjectScript>();
        zone.inner_radius = inner;
        zone.outer_radius = outer;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        cam.OnBugTriggerEnter(c);
        return c;
    }

    /// <summary>
    /// The four bounds are edges, not a size. In the first row 10 − 2.16 = 7.84 lies within them.
    /// In the second −12.16 stops at −5 and 20 stops at 12 + 1.1 = 13.1. In the third 37.84 stops
    /// at 30 and −3 at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 7.84f, 5)]
    [InlineData(-10, 20, -5, 13.1f)] // clamped into (x min, y min, x max, y max), the top raised by the interface's top row (0.11 of a view 10 tall)
    [InlineData(40, -3, 30, 0)]
    public void Without_zones_the_camera_sits_at_the_bug_plus_the_offset_clamped(float bx, float by, float cx, float cy)
    {
        var (host, cam) = Setup(new Vector2(bx, by));
        using var h = host;
        Near(new Vector2(cx, cy), At(cam));
        Assert.Equal(-10, cam.Transform.Position.Z);
    }

    [Fact]
    public void A_zone_at_its_inner_limit_gives_its_target_plus_the_offset_and_inside_it_the_target_itself()
    {
        var (host, cam) = Setup(new Vector2(23, 6));   // 3 units from the zone: weight 1
        using var h = host;
        // Wider limits keep clamping from hiding the effect of the zone.
        cam.bounds = new Rect(-50, -15, 100, 100);
        var zone = AddZone(host, cam, new Vector2(20, 6));
        host.Step();
        Near(new Vector2(20, 6) + Offset, At(cam), 1e-2f);
        // At a distance of 2.9, just under the inner radius of 3, the offset is dropped and the
        // camera jumps from 17.84 to 20 in x.
        host.Find("Bug").Transform.LocalPosition = new Vector3(22.9f, 6, 0);
        host.Step();
        Near(new Vector2(20, 6), At(cam));
        // A zone the bug left, or a collider that is no zone, pulls nothing.
        cam.OnBugTriggerExit(zone);
        cam.OnBugTriggerEnter(host.Find("Other").AddComponent<BoxCollider>());
        host.Step();
        Assert.Equal(0, cam.ActiveZoneCount);
        Near(new Vector2(22.9f, 6) + Offset, At(cam));
    }

    /// <summary>
    /// The weight g falls from 1 at the inner radius 3 to 0 at the outer radius 7. A bug at (25, 6)
    /// is 5 away from the zone, giving (7 − 5) / 4 = 0.5; at (26.5, 6) it is 6.5 away, giving
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(25, 6, 0.5f)]
    [InlineData(20, 12, 0.25f)]
    [InlineData(17, 2, 0.5f)]
    [InlineData(26.5f, 6, 0.125f)]
    public void Between_the_limits_each_axis_is_a_weighted_geometric_mean(float bx, float by, float g)
    {
        var bug = new Vector2(bx, by);
        var (host, cam) = Setup(bug);
        using var h = host;
        cam.bounds = new Rect(-50, -15, 100, 100);
        var p = new Vector2(20, 6);
        AddZone(host, cam, p);
        host.Step();
        var z = zero_offset;
        // The constant is a rounded e, so k differs very slightly from 1.
        double k = 1 / Math.Log(2.71828);
        // Both points are measured from zero_offset before the powers are taken. The differences
        // must not be negative, since Math.Pow gives NaN for a negative base with a fractional
        // exponent. With g = 0.5 the result is close to the square root of their product.
        float Axis(float pz, float bz, float zz, float off) =>
            (float)(zz + off + Math.Pow(pz - zz, g * k) * Math.Pow(bz - zz, (1 - g) * k));
        Near(new Vector2(Axis(p.X, bug.X, z.X, Offset.X), Axis(p.Y, bug.Y, z.Y, Offset.Y)), At(cam), 2e-3f);
    }

    /// <summary>Puts a finger on the screen and moves it by the given world distance.</summary>
    private static void DragBy(GameHost host, int finger, Vector2 world)
    {
        host.Input.Touch(finger, ScreenPoint);
        host.Step();
        host.Input.Touch(finger, ScreenPoint + world * PixelsPerUnit);
        host.Step();
    }

    [Fact]
    public void A_drag_moves_the_camera_by_the_drag_coefficient_against_the_finger_and_stays_clamped()
    {
        var (host, cam) = Setup(new Vector2(10, 5));
        using var h = host;
        var start = At(cam);
        DragBy(host, 0, new Vector2(2, 0));
        Assert.Equal(State.Dragging, cam.state);
        // The finger moved 2 units right and the camera 1 unit left, hence the factor of one half.
        Near(start - new Vector2(1, 0), At(cam));
        // The drag is measured from the first touch, not from the last position: 2 units left of
        // that point puts the camera 1 unit right of its start.
        host.Input.Touch(0, ScreenPoint + new Vector2(-2, 40) * PixelsPerUnit);
        host.Step();
        Near(new Vector2(start.X + 1, 0), At(cam));   // 20 units down is far below the bottom limit
        host.Input.Lift(0);
        host.Step(5);
        Assert.Equal(State.FixedAfterDrag, cam.state);
        Near(new Vector2(start.X + 1, 0), At(cam));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // paused: the glide counts unscaled time
    public void A_control_touch_after_a_drag_glides_back_in_a_quarter_second(float timeScale)
    {
        var (host, cam) = Setup(new Vector2(10, 5));
        using var h = host;
        var follow = At(cam);
        DragBy(host, 0, new Vector2(4, 0));
        host.Input.Lift(0);
        host.Step();
        var left = At(cam);
        host.Engine.Time.TimeScale = timeScale;
        host.Input.Touch(1, ControlPoint);
        host.Step();
        Assert.Equal(State.DragTransitionOut, cam.state);
        host.Step(5);   // 0.12 s into the glide
        var mid = At(cam);
        // The drag moved the camera 2 units, from 7.84 to 5.84. The margins of 0.1 make sure that
        // it is on the way and at neither end.
        Assert.InRange(mid.X, left.X + 0.1f, follow.X - 0.1f);
        // Only the rest of the quarter second is stepped, about 0.13 s, so a slower glide would
        // fail.
        host.StepSeconds(EndDragGlideSeconds - 5 * Frame);
        Assert.Equal(State.FollowingBug, cam.state);
        Near(follow, At(cam));
    }

    [Fact]
    public void A_drag_during_the_glide_back_takes_over_at_once()
    {
        var (host, cam) = Setup(new Vector2(10, 5));
        using var h = host;
        DragBy(host, 0, new Vector2(4, 0));
        host.Input.Lift(0);
        host.Input.Touch(1, ControlPoint);
        host.Step();
        host.Input.Lift(1);
        // Four frames, about 0.1 s, have passed since the control touch, so the glide is still
        // under way when the new drag begins.
        host.Step(3);
        Assert.Equal(State.DragTransitionOut, cam.state);
        DragBy(host, 2, new Vector2(-2, 0));
        Assert.Equal(State.Dragging, cam.state);
        var dragged = At(cam);
        // Twenty frames are 0.48 s, well beyond the quarter second in which the glide would have
        // ended.
        host.Step(20);   // the stopped glide never finishes and never sets its end state
        Assert.Equal(State.Dragging, cam.state);
        Near(dragged, At(cam));
    }

    [Theory]
    [InlineData(State.FollowingObject)]
    [InlineData(State.FollowTransitionIn)]
    [InlineData(State.NotUpdating)]
    public void A_drag_is_refused_while_the_camera_follows_an_object_or_is_not_updating(State during)
    {
        var (host, cam) = Setup(new Vector2(10, 5));
        using var h = host;
        var target = host.Find("Target").Transform;
        if (during == State.NotUpdating) cam.StopUpdating();
        else
        {
            // A glide of one frame is over after three steps, which gives FollowingObject; one of
            // ten seconds is still in FollowTransitionIn.
            cam.FollowObject(target, during == State.FollowingObject ? Frame : 10f);
            host.Step(3);
        }
        Assert.Equal(during, cam.state);
        var before = At(cam);
        DragBy(host, 0, new Vector2(2, 0));
        Assert.Equal(during, cam.state);
        // During the glide in the camera moves by itself, so its position says nothing about the
        // drag and only the state is checked.
        if (during != State.FollowTransitionIn) Near(before, At(cam));
    }

    [Fact]
    public void FollowObject_glides_to_the_object_and_follows_it_and_ResetObject_brings_the_camera_back()
    {
        var (host, cam) = Setup(new Vector2(10, 5));
        using var h = host;
        var follow = At(cam);
        var target = host.Find("Target").Transform;
        cam.FollowObject(target, 0.1f);
        Assert.Equal(State.FollowTransitionIn, cam.state);
        host.StepSeconds(0.2f);
        Assert.Equal(State.FollowingObject, cam.state);
        // A followed object is centred, without the offset that applies to the bug.
        Near(new Vector2(20, 6), At(cam));
        target.LocalPosition = new Vector3(21, 7, 0);
        host.Step();
        // Once the glide is over, one frame is enough to catch up with a moved object.
        Near(new Vector2(21, 7), At(cam));

        // The same object again changes nothing; another object re-targets.
        cam.FollowObject(target, 0.1f);
        Assert.Equal(State.FollowingObject, cam.state);
        var other = host.Find("Other").Transform;
        cam.FollowObject(other, 0.1f);
        Assert.Equal(State.FollowTransitionIn, cam.state);
        host.StepSeconds(0.2f);
        Assert.Same(other, cam.FollowedObject);
        Near(new Vector2(3, 3), At(cam));

        cam.ResetObject(0.1f, target);   // not the followed object
        Assert.Equal(State.FollowingObject, cam.state);
        cam.ResetObject(0.1f, other);
        // NotUpdating covers the glide back; FollowingBug comes only when it has finished.
        Assert.Equal(State.NotUpdating, cam.state);
        host.StepSeconds(0.2f);
        Assert.Equal(State.FollowingBug, cam.state);
        Near(follow, At(cam));
    }

    [Fact]
    public void ResetObject_during_the_glide_in_stops_it_and_returns()
    {
        var (host, cam) = Setup(new Vector2(10, 5));
        using var h = host;
        var target = host.Find("Target").Transform;
        cam.FollowObject(target, 1f);
        host.Step(5);
        cam.ResetObject();
        Assert.Equal(State.NotUpdating, cam.state);
        // Longer than the one-second glide in, so that glide would have had time to finish if it
        // were still running.
        host.StepSeconds(1.2f);
        Assert.Equal(State.FollowingBug, cam.state);   // the stopped glide in never set FollowingObject
    }

    /// <summary>
    /// The first row gives 10 − 3 = 7. In the second, 37 exceeds the right limit and 30 is used,
    /// although the scene sets the top at 12: a ceiling replaces that value.
    /// </summary>
    [Theory]
    [InlineData(10f, 7f)]    // ceiling y − 3
    [InlineData(40f, 30f)]   // never above the right limit
    public void A_ceiling_lowers_the_top_limit(float ceilingY, float top)
    {
        var (host, cam) = Setup(new Vector2(10, 5), $"  - {{ name: Ceiling, position: [0, {ceilingY}] }}");
        using var h = host;
        // The bounds hold edges, so Height is the top limit and Width the right one, which the
        // ceiling must leave alone.
        Assert.Equal(top, cam.bounds.Height);
        Assert.Equal(30, cam.bounds.Width);
    }
}
