/*
 * Checks how the pointer input module turns mouse and touch input into pointer records and events.
 * Setup puts an EventLog on a large panel; a test changes the input through the fixture, runs a
 * frame, and then compares the logged events or the record that TryGetPointerData returns. Mouse
 * buttons use the ids -1 to -3 and touches keep their finger id, so the two kinds cannot collide.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.UI;

namespace Nestward.Tests.UI;

public class PointerModuleTests
{
    /// <summary>Logs the pointer events it receives as "Kind id (x,y)".</summary>
    private sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public readonly List<PointerEventData> Records = new();
        /// <summary>
        /// The text holds the kind and the pointer id, as in "Down -1", which is the form the tests
        /// compare.
        /// </summary>
        private void Add(string kind, PointerEventData d) { Events.Add($"{kind} {d.PointerId}"); Records.Add(d); }
        public void OnPointerDown(PointerEventData d) => Add("Down", d);
        public void OnPointerUp(PointerEventData d) => Add("Up", d);
        public void OnPointerClick(PointerEventData d) => Add("Click", d);
        public void OnBeginDrag(PointerEventData d) => Add("BeginDrag", d);
        public void OnDrag(PointerEventData d) => Add("Drag", d);
        public void OnEndDrag(PointerEventData d) => Add("EndDrag", d);
    }

    private static (UiFixture f, EventLog log) Setup()
    {
        var f = new UiFixture();
        // The panel spans x 460..1460 and y 240..840; presses meant to hit the target must stay
        // within that.
        var target = f.PanelAt("Target", new Vector2(960, 540), new Vector2(1000, 600));
        return (f, target.AddComponent<EventLog>());
    }

    /// <summary>
    /// The id is -1 minus the button number, so button 2 becomes -3.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void MouseButtonsBecomePointersMinusOneToMinusThree(int button, int expectedId)
    {
        var (f, log) = Setup();
        f.MouseAt(new Vector2(700, 400));
        f.MouseDown(button);
        f.Frame();
        Assert.Equal($"Down {expectedId}", log.Events.Single());
        Assert.True(f.Module.TryGetPointerData(expectedId, out var d));
        Assert.Equal((PointerButton)button, d.Button);
        Assert.Equal(new Vector2(700, 400), d.Position);
        Assert.Equal(new Vector2(700, 400), d.PressPosition);
        Assert.Equal(FramePressState.Pressed, f.Module.GetMouseButtonFrameState(button));
    }

    [Fact]
    public void TouchBecomesPointerWithFingerIdAndYUpPositionsAndIsDroppedWhenItEnds()
    {
        var (f, log) = Setup();
        f.Input.Touch(3, new Vector2(600, 300));  // low on the screen: small y
        f.Frame();
        Assert.True(f.Module.TryGetPointerData(3, out var d));
        Assert.Equal(new Vector2(600, 300), d.PressPosition);
        // The move of (5, 20) is about 20.6 pixels long, past the drag threshold, so BeginDrag and
        // Drag both come in this frame.
        f.Input.Touch(3, new Vector2(605, 320));
        f.Frame();
        // The record fetched in the first frame is read again without a new lookup, so the module
        // has to update it in place.
        Assert.Equal(new Vector2(605, 320), d.Position);
        Assert.Equal(new Vector2(5, 20), d.Delta);
        Assert.Equal(new Vector2(600, 300), d.PressPosition);
        f.Input.Lift(3);
        f.Frame();
        // The record is gone by the end of the frame in which the finger lifts, though that frame
        // still delivers Up, Click and EndDrag.
        Assert.False(f.Module.TryGetPointerData(3, out _));
        // The target handles both drag and click, so the drag does not take the click away.
        Assert.Equal(new[] { "Down 3", "BeginDrag 3", "Drag 3", "Up 3", "Click 3", "EndDrag 3" }, log.Events);
    }

    [Fact]
    public void TouchSeenFirstCountsAsPressWhateverItsPhase()
    {
        var (f, log) = Setup();
        // The touch arrives as Moved with no beginning before it, and must still produce a Down.
        f.Input.Touch(0, new Vector2(900, 500), TouchPhase.Moved);
        f.Frame();
        Assert.Equal("Down 0", log.Events.Single());
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]   // exactly the threshold starts a drag
    [InlineData(14f, true)]
    public void DragBeginsAtThePixelThreshold(float distance, bool begins)
    {
        var (f, log) = Setup();
        f.Input.Touch(0, new Vector2(900, 500));
        f.Frame();
        // The move is straight up, so its length equals the distance given in the row.
        f.Input.Touch(0, new Vector2(900, 500 + distance));
        f.Frame();
        Assert.Equal(begins, log.Events.Contains("BeginDrag 0"));
        // The finger is still down and its record exists in every row, so the result rests on
        // Dragging.
        Assert.Equal(begins, f.Module.TryGetPointerData(0, out var d) && d.Dragging);
    }

    [Fact]
    public void ShouldStartDragIgnoresDistanceWithoutThresholdFlag()
    {
        // With the flag off, even a distance of zero starts a drag.
        Assert.True(PointerInputModule.ShouldStartDrag(Vector2.Zero, Vector2.Zero, 10, useDragThreshold: false));
        // The offset (6, 7.9) is about 9.92 long and stays below 10, while (6, 8) is exactly 10
        // and counts.
        Assert.False(PointerInputModule.ShouldStartDrag(Vector2.Zero, new Vector2(6, 7.9f), 10, true));
        Assert.True(PointerInputModule.ShouldStartDrag(Vector2.Zero, new Vector2(6, 8), 10, true));
    }

    [Fact]
    public void MouseIsIgnoredWhileAnyTouchIsOnTheScreenAndItsRecordsStay()
    {
        var (f, log) = Setup();
        f.MouseAt(new Vector2(900, 500));
        // This frame with the mouse alone creates the record for -1 that must still be there at
        // the end.
        f.Frame();
        Assert.True(f.Module.TryGetPointerData(-1, out _));
        f.Input.Touch(0, new Vector2(600, 300));
        // Button and touch go down in the same frame, and the log may hold the touch alone.
        f.MouseDown(0);
        f.Frame();
        Assert.Equal("Down 0", log.Events.Single());
        Assert.True(f.Module.TryGetPointerData(-1, out _)); // mouse records are never removed
    }

    [Fact]
    public void PressOutsideEveryTargetReachesNoHandler()
    {
        var (f, log) = Setup();
        f.MouseAt(new Vector2(10, 10));
        f.MouseDown();
        f.Frame();
        f.MouseUp();
        f.Frame();
        Assert.Empty(log.Events);
    }

    [Fact]
    public void EventsGoToTheNearestHandlerUpTheHierarchy()
    {
        var (f, log) = Setup();
        var target = f.Engine.Find("Target")!;
        // A child image without handlers on top of the target: the press bubbles up to the target.
        f.PanelAt("Child", new Vector2(500, 300), new Vector2(100, 100), target);
        f.MouseAt(new Vector2(960, 540));
        f.MouseDown();
        f.Frame();
        f.MouseUp();
        f.Frame();
        Assert.Equal(new[] { "Down -1", "Up -1", "Click -1" }, log.Events);
    }
}
