/*
 * Drives a canvas with tagged controls through scripted touches and mouse input, and checks how
 * LevelUIEventsDelegator sorts each pointer into button, drag or none and which events it raises
 * in what order. Each test begins with Setup, which loads the scene, runs one frame and hooks a
 * PointerLog to the delegator. Changes made on host.Input are seen at the next Step, so what is
 * set between two steps belongs to one frame. PointerLog.Take empties the log, so an expected
 * array covers just the frames since the Take before it.
 */
using System.Numerics;
using Nestward.Input;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;
using static Nestward.Input.LevelUIEventsDelegator;

namespace Nestward.Tests.Input;

public sealed class LevelUIEventsDelegatorTests
{
    // Canvas units equal screen pixels at the reference resolution; every rectangle hangs from
    // its bottom-left corner so its screen rectangle reads straight off the fixture.
    private const string Scene = "objects:\n" + PointerRig.EventSystem + PointerRig.Canvas + """
              - name: Control
                tag: DontStartDragOnControl
                components:
                  - RectTransform: { anchor_min: [0, 0], anchor_max: [0, 0], pivot: [0, 0], anchored_position: [100, 100], size_delta: [200, 200] }
              - name: Hidden
                tag: DontStartDragOnControl
                active: false
                components:
                  - RectTransform: { anchor_min: [0, 0], anchor_max: [0, 0], pivot: [0, 0], anchored_position: [1000, 100], size_delta: [200, 200] }
              - name: Group
                active: false
                components:
                  - RectTransform: { anchor_min: [0, 0], anchor_max: [1, 1], size_delta: [0, 0] }
                children:
                  - name: Deep
                    tag: DontStartDragOnControl
                    components:
                      - RectTransform: { anchor_min: [0, 0], anchor_max: [0, 0], pivot: [0, 0], anchored_position: [1400, 100], size_delta: [200, 200] }
              - name: Panel
                components:
                  - RectTransform: { anchor_min: [0, 0], anchor_max: [0, 0], pivot: [0, 0], anchored_position: [600, 600], size_delta: [100, 100] }
                children:
                  - name: Inner
                    tag: DontStartDragOnControl
                    components:
                      - RectTransform: { anchor_min: [0, 0], anchor_max: [0, 0], pivot: [0, 0], anchored_position: [300, 0], size_delta: [100, 100] }
        """;

    /// <summary>
    /// Inside Control, which spans 100 to 300 on both axes. Screen1 and Screen2 keep clear of each
    /// tagged rectangle even with its 25 px border: the highest, Inner, ends at y 700, or 725
    /// widened, and both points lie at y 800. Moving a finger by Far, 40 px straight up, is enough
    /// to start a drag in one frame.
    /// </summary>
    private static readonly Vector2 OnControl = new(150, 150);
    private static readonly Vector2 Screen1 = new(1000, 800);
    private static readonly Vector2 Screen2 = new(1500, 800);
    private static readonly Vector2 Far = new(0, 40);

    /// <summary>
    /// The caller owns the returned host and must dispose it; a tuple cannot be declared with
    /// using, so each test takes the host into a second variable for that. The log is attached
    /// after the first frame and so starts empty.
    /// </summary>
    private static (GameHost host, LevelUIEventsDelegator d, PointerLog log) Setup()
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene);
        host.Step();
        var d = host.Get<LevelUIEventsDelegator>("Canvas");
        var log = new PointerLog();
        log.Watch(d);
        return (host, d, log);
    }

    /// <summary>
    /// Control widened by 25 px covers 75 to 325 with the lower bound included and the upper one
    /// not, hence 75 is a button and 325 a drag. The points for the inactive controls lie well
    /// within Hidden (1000 to 1200) and Deep (1400 to 1600), so only their inactive state can make
    /// those presses drags. Inner starts 300 px right of Panel's corner at 600, so 950 hits it
    /// although Panel ends at 700.
    /// </summary>
    [Theory]
    [InlineData(150, 150, TouchType.Button)]   // inside the control
    [InlineData(76, 150, TouchType.Button)]    // inside the 25 px border
    [InlineData(75, 75, TouchType.Button)]     // the widened rectangle's bottom-left corner is inside
    [InlineData(325, 150, TouchType.Drag)]     // its right edge is outside
    [InlineData(150, 325, TouchType.Drag)]     // its top edge is outside
    [InlineData(74, 150, TouchType.Drag)]
    [InlineData(1100, 200, TouchType.Drag)]    // an inactive control
    [InlineData(1500, 200, TouchType.Drag)]    // a control under an inactive parent
    [InlineData(950, 650, TouchType.Button)]   // a control outside its untagged parent's rectangle
    [InlineData(650, 650, TouchType.Drag)]     // the untagged parent itself is no control
    public void A_press_is_classified_by_the_controls_under_the_canvas(float x, float y, TouchType expected)
    {
        var (host, d, _) = Setup();
        using var h = host;
        host.Input.Touch(0, new Vector2(x, y));
        host.Step();
        Assert.True(d.TryGetTouchType(0, out var type));
        Assert.Equal(expected, type);
    }

    /// <summary>
    /// A finger's type is settled when it goes down: finger 1 lands on empty screen while finger 0
    /// holds the control, gets None, and keeps it after finger 0 has lifted.
    /// </summary>
    [Fact]
    public void A_finger_put_down_while_a_control_is_held_never_drags()
    {
        var (host, d, log) = Setup();
        using var h = host;
        host.Input.Touch(0, OnControl);
        host.Step();
        host.Input.Touch(1, Screen1);
        host.Step();
        Assert.True(d.TryGetTouchType(1, out var type));
        Assert.Equal(TouchType.None, type);
        host.Input.Lift(0);
        host.Step();
        // The same 40 px move starts a drag for an ordinary screen finger, so silence here shows
        // that the type was not worked out again.
        host.Input.Touch(1, Screen1 + Far);
        host.Step(2);
        host.Input.Lift(1);
        host.Step();
        // The log also holds finger 0's button events, so the check looks for parts of the screen
        // event names instead of an empty log. Taking the log here leaves only finger 2's event
        // for the last assertion.
        Assert.DoesNotContain(log.Take(), e => e.Contains("Screen") || e.Contains("Drag"));
        host.Input.Touch(2, Screen2);   // no control held any more
        host.Step();
        Assert.Equal(new[] { "InitScreenDrag 2" }, log.Take());
    }

    [Fact]
    public void A_control_press_stops_a_screen_drag_without_end_events_and_a_held_control_reports_every_frame()
    {
        var (host, d, log) = Setup();
        using var h = host;
        host.Input.Touch(0, Screen1);
        host.Step();
        host.Input.Touch(0, Screen1 + Far);
        // The frame of the move raises BeginScreenDrag alone; the second frame adds ScreenDrag
        // although the finger rests.
        host.Step(2);
        Assert.Equal(new[] { "InitScreenDrag 0", "BeginScreenDrag 0", "ScreenDrag 0" }, log.Take());
        host.Input.Touch(1, OnControl);
        host.Step();   // finger 0 comes first in the frame and still drags
        Assert.Equal(new[] { "ScreenDrag 0", "OnButtons 1" }, log.Take());
        // The press on the control has cancelled the drag within the same frame: no finger drives
        // any more, which reads as -1, and finger 0 has gone from Drag to None.
        Assert.Equal(-1, d.MinDraggingFingerOrder);
        d.TryGetTouchType(0, out var was);
        Assert.Equal(TouchType.None, was);
        // Finger 0 goes on moving and later lifts, but as None it adds nothing to the log; the two
        // entries are one per frame for the held control.
        host.Input.Touch(0, Screen1 + 2 * Far);
        host.Step(2);   // the control is held still
        Assert.Equal(new[] { "OnButtons 1", "OnButtons 1" }, log.Take());
        host.Input.Lift(0);
        host.Step();
        Assert.Equal(new[] { "OnButtons 1" }, log.Take());
        host.Input.Lift(1);
        host.Step();
        Assert.Equal(new[] { "ReleasedOnButtons 1" }, log.Take());
    }

    [Fact]
    public void The_older_finger_drives_and_hands_over_to_the_newer_one_when_it_lifts()
    {
        var (host, _, log) = Setup();
        using var h = host;
        host.Input.Touch(0, Screen1);
        host.Step();
        // A second screen finger joins the drag that finger 0 started and raises no InitScreenDrag
        // of its own.
        host.Input.Touch(1, Screen2);
        host.Step();
        host.Input.Touch(0, Screen1 + Far);
        host.Input.Touch(1, Screen2 + Far);
        host.Step();
        Assert.Equal(new[] { "InitScreenDrag 0", "BeginScreenDrag 0" }, log.Take());
        host.Input.Lift(0);
        host.Step();
        // Handing over takes one frame and raises no EndScreenDrag, because the drag goes on:
        // first the change of finger, then the drag step of the new one. The end events come only
        // with the last finger.
        Assert.Equal(new[] { "FingerChanged 1", "ScreenDrag 1" }, log.Take());
        host.Input.Lift(1);
        host.Step();
        Assert.Equal(new[] { "EndScreenDrag 1", "DragReleased 1" }, log.Take());
        // The count is static and outlives this host, so it has to be back at zero once both
        // fingers are up.
        Assert.Equal(0, TouchParams.touches_count);
    }

    [Fact]
    public void The_newer_finger_lifting_first_re_anchors_on_the_driving_one()
    {
        var (host, _, log) = Setup();
        using var h = host;
        host.Input.Touch(0, Screen1);
        host.Step();
        host.Input.Touch(1, Screen2);
        host.Step();
        host.Input.Lift(1);
        host.Step();
        // The event names the finger that still drives, not the one that lifted. No drag had
        // begun, so no end event comes either.
        Assert.Equal(new[] { "InitScreenDrag 0", "FingerChanged 0" }, log.Take());
        host.Input.Lift(0);
        host.Step();
        Assert.Equal(new[] { "DragReleased 0" }, log.Take());   // never passed the threshold
    }

    [Fact]
    public void A_right_mouse_button_drags_the_screen()
    {
        var (host, _, log) = Setup();
        using var h = host;
        host.Input.MousePosition = Screen1;
        // Button 1 reaches the delegator as pointer -2 and runs through the same events as a
        // finger. The release comes one frame after the drag began, so no ScreenDrag stands
        // between begin and end.
        host.Input.SetMouseButton(1, true);
        host.Step();
        host.Input.MousePosition = Screen1 + Far;
        host.Step();
        host.Input.SetMouseButton(1, false);
        host.Step();
        Assert.Equal(new[] { "InitScreenDrag -2", "BeginScreenDrag -2", "EndScreenDrag -2", "DragReleased -2" }, log.Take());
    }
}
