/*
 * Feeds simulated touches and mouse buttons to CSStyleEventsStandaloneInputModule and compares the
 * events it raises with an expected sequence. Setup loads the event system and attaches a
 * PointerLog to the module; a test then changes host.Input, calls Step so that the module sees the
 * change, and reads the log with Take, which also empties it. TryGetCSEventData gives the record
 * behind a pointer id: a touch loses its record on release, while a mouse button keeps it.
 */
using System.Numerics;
using Nestward.Input;
using Nestward.Platform.Hosting;
using Nestward.Platform.Input;
using Nestward.Tests.Support;

namespace Nestward.Tests.Input;

public sealed class CSStyleEventsStandaloneInputModuleTests
{
    private const string Scene = "objects:\n" + PointerRig.EventSystem;

    private static (GameHost host, CSStyleEventsStandaloneInputModule module, PointerLog log) Setup()
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml(Scene);
        var module = host.Get<CSStyleEventsStandaloneInputModule>("EventSystem");
        var log = new PointerLog();
        log.Watch(module);
        return (host, module, log);
    }

    private static readonly Vector2 P = new(500, 300);

    [Theory]
    [InlineData(TouchPhase.Began)]
    [InlineData(TouchPhase.Moved)]
    [InlineData(TouchPhase.Stationary)]
    public void A_touch_seen_first_is_a_press_whatever_its_phase(TouchPhase phase)
    {
        var (host, module, log) = Setup();
        using var h = host;
        // Id 2 has no record yet. The three phases give the same two events, so a touch whose
        // Began was missed still counts as pressed.
        host.Input.Touch(2, P + new Vector2(40, 0), phase);
        host.Step();
        Assert.Equal(new[] { "Pressed 2", "InitializePotentialDrag 2" }, log.Take());
        Assert.True(module.TryGetCSEventData(2, out var d));
        Assert.True(d.isPressed);
        Assert.False(d.isDragging);
    }

    [Fact]
    public void A_touch_that_ends_in_the_frame_it_is_first_seen_is_pressed_and_released_at_once()
    {
        var (host, module, log) = Setup();
        using var h = host;
        host.Input.Touch(4, P, TouchPhase.Ended);
        host.Step();
        Assert.Equal(new[] { "Pressed 4", "InitializePotentialDrag 4", "Released 4" }, log.Take());
        // The record is already gone after this single step, so a handler that needs its data has
        // to use it during the events.
        Assert.False(module.TryGetCSEventData(4, out _));
    }

    [Fact]
    public void A_touch_goes_through_press_threshold_drag_and_release_then_starts_afresh()
    {
        var (host, module, log) = Setup();
        using var h = host;
        host.Input.Touch(0, P);
        host.Step();
        log.Take();
        host.Input.Touch(0, P + new Vector2(6, 0));   // below the threshold
        host.Step();
        Assert.Equal(new[] { "Moved 0" }, log.Take());
        // The offset (6, 8) has length 10, but the last move was only 8 px. The drag begins
        // because the distance is measured from the press point, not from the previous position.
        host.Input.Touch(0, P + new Vector2(6, 8));   // exactly 10 px from the press
        host.Step();
        Assert.Equal(new[] { "BeginDrag 0", "Moved 0" }, log.Take());
        module.TryGetCSEventData(0, out var d);
        Assert.True(d.isDragging);
        // Once dragging, each frame raises Drag and Moved even without movement, so two steps give
        // two pairs. In the frame before, BeginDrag stood in place of Drag.
        host.Step(2);                                  // held still
        Assert.Equal(new[] { "Drag 0", "Moved 0", "Drag 0", "Moved 0" }, log.Take());
        host.Input.Lift(0);
        host.Step();
        Assert.Equal(new[] { "Released 0", "EndDrag 0" }, log.Take());
        // d was fetched before the lift, so this shows that release clears the flags on the object
        // callers may still hold, besides dropping the id from the lookup.
        Assert.False(d.isPressed);
        Assert.False(d.isDragging);
        Assert.False(module.TryGetCSEventData(0, out _));
        // The record kept its last position although the UI module dropped its own.
        Assert.Equal(P + new Vector2(6, 8), d.pointerEventData.Position);

        // Reusing id 0 must not revive the old record, or the new touch would start with the
        // earlier touch's state.
        host.Input.Touch(0, P);
        host.Step();
        Assert.True(module.TryGetCSEventData(0, out var fresh));
        Assert.NotSame(d, fresh);
        Assert.Equal(new[] { "Pressed 0", "InitializePotentialDrag 0" }, log.Take());
    }

    [Fact]
    public void Release_below_the_threshold_has_no_end_drag()
    {
        var (host, _, log) = Setup();
        using var h = host;
        host.Input.Touch(1, P);
        host.Step();
        host.Input.Lift(1);
        host.Step();
        Assert.Equal(new[] { "Pressed 1", "InitializePotentialDrag 1", "Released 1" }, log.Take());
    }

    [Fact]
    public void Without_the_threshold_flag_the_drag_begins_in_the_frame_after_the_press()
    {
        var (host, module, log) = Setup();
        using var h = host;
        // The flag belongs to the single pointer's data, so it is set from the press handler,
        // before the module first weighs a drag for that pointer.
        module.CSPressed += d => d.pointerEventData.UseDragThreshold = false;
        host.Input.Touch(0, P);
        host.Step();
        Assert.Equal(new[] { "Pressed 0", "InitializePotentialDrag 0" }, log.Take());
        host.Step();   // not moved at all
        Assert.Equal(new[] { "BeginDrag 0", "Moved 0" }, log.Take());
    }

    /// <summary>
    /// Mouse ids are -1 minus the button number, so button 2 gives -3. They stay below zero and
    /// cannot clash with the touch ids used here, which start at 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void A_mouse_button_drags_and_keeps_its_record_after_release(int button, int id)
    {
        var (host, module, log) = Setup();
        using var h = host;
        host.Input.MousePosition = P;
        host.Step();
        Assert.Empty(log.Take());                      // not pressed: nothing
        host.Input.SetMouseButton(button, true);
        host.Step();
        Assert.Equal(new[] { $"Pressed {id}", $"InitializePotentialDrag {id}" }, log.Take());
        // A 30 px move is past the 10 px threshold, so the first step begins the drag; the second,
        // with the mouse still, continues it.
        host.Input.MousePosition = P + new Vector2(0, 30);
        host.Step();
        host.Step();
        Assert.Equal(new[] { $"BeginDrag {id}", $"Moved {id}", $"Drag {id}", $"Moved {id}" }, log.Take());
        host.Input.SetMouseButton(button, false);
        host.Step();
        Assert.Equal(new[] { $"Released {id}", $"EndDrag {id}" }, log.Take());
        Assert.True(module.TryGetCSEventData(id, out var d));
        host.Step();
        Assert.Empty(log.Take());
        // A second press reuses the kept record, so isDragging must not be left over from the
        // first drag.
        host.Input.SetMouseButton(button, true);
        host.Step();
        Assert.True(module.TryGetCSEventData(id, out var again));
        Assert.Same(d, again);
        Assert.False(again.isDragging);
    }

    [Fact]
    public void The_mouse_is_not_looked_at_while_a_touch_exists()
    {
        var (host, _, log) = Setup();
        using var h = host;
        host.Input.MousePosition = P;
        // The button goes down in the same frame as the touch; if the mouse were read too, the log
        // would also hold events for id -1.
        host.Input.SetMouseButton(0, true);
        host.Input.Touch(0, P);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "Pressed 0", "InitializePotentialDrag 0", "Moved 0" }, log.Take());
    }

    [Fact]
    public void A_click_pressed_and_released_in_one_frame_is_seen_once_as_a_press_then_a_release()
    {
        var (host, module, log) = Setup();
        using var h = host;
        host.Input.MousePosition = P;
        host.Step();
        // The press and the release both fall before the next step, so reading only the button's
        // held state would miss the click.
        host.Input.TapMouseButton(0);
        host.Step();
        Assert.Equal(new[] { "Pressed -1", "InitializePotentialDrag -1", "Released -1" }, log.Take());
        Assert.True(module.TryGetCSEventData(-1, out var d));
        Assert.False(d.isPressed);
        host.Step();
        Assert.Empty(log.Take());
    }

    /// <summary>
    /// The limit is inclusive: against a threshold of 10, a distance of 9.99 does not start a drag
    /// and 10 does. With the threshold switched off, even a distance of 0 is enough.
    /// </summary>
    [Theory]
    [InlineData(9.99f, true, false)]
    [InlineData(10f, true, true)]
    [InlineData(0f, false, true)]
    public void ShouldStartDrag_counts_the_threshold_itself(float distance, bool useThreshold, bool expected) =>
        Assert.Equal(expected, CSStyleEventsStandaloneInputModule.ShouldStartDrag(Vector2.Zero, new Vector2(0, distance), 10, useThreshold));
}
