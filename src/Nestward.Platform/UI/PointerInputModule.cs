using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Input;

namespace Nestward.Platform.UI;

/// <summary>
/// Keeps one <see cref="PointerEventData"/> per pointer and turns presses, moves and releases
/// into UI events on the topmost target. Touches are keyed by finger id and dropped in the
/// frame they end; the mouse buttons live under -1, -2, -3 once the mouse has been processed
/// and are never dropped.
/// </summary>
public abstract class PointerInputModule : BaseInputModule
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;
    /// <summary>Pointer ids of mouse buttons 0, 1, 2.</summary>
    public static readonly int[] MouseButtonIds = { MouseLeftId, MouseRightId, MouseMiddleId };

    private readonly Dictionary<int, PointerEventData> pointerData = new();
    private readonly FramePressState[] mouseStates = { FramePressState.NotChanged, FramePressState.NotChanged, FramePressState.NotChanged };

    /// <summary>
    /// True unless a drag must wait for the threshold: no drag begins before the pointer has
    /// moved <paramref name="threshold"/> pixels from its press position (exactly the threshold counts).
    /// </summary>
    public static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    /// <summary>The record of a live pointer.</summary>
    public bool TryGetPointerData(int pointerId, out PointerEventData data) => pointerData.TryGetValue(pointerId, out data!);

    /// <summary>Ids of the live records (allocation-free enumeration of the dictionary's keys).</summary>
    public Dictionary<int, PointerEventData>.KeyCollection PointerIds => pointerData.Keys;

    /// <summary>What a mouse button (0 left, 1 right, 2 middle) did in the frame last processed.</summary>
    public FramePressState GetMouseButtonFrameState(int button) => mouseStates[button];

    /// <summary>Gets or makes a record; true when it was made now.</summary>
    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        if (pointerData.TryGetValue(id, out data!) || !create) return false;
        data = new PointerEventData(id);
        pointerData[id] = data;
        return true;
    }

    protected void RemovePointerData(PointerEventData data) => pointerData.Remove(data.PointerId);

    protected RaycastResult Raycast(Vector2 position) => EventSystem?.RaycastTopmost(position) ?? default;

    protected float DragThreshold => EventSystem?.DragThreshold ?? Engine.Settings.DragThreshold;

    /// <summary>The record of a touch, refreshed for this frame; a touch seen first counts as pressed whatever its phase.</summary>
    protected PointerEventData GetTouchPointerEventData(in Touch touch, out bool pressed, out bool released)
    {
        bool created = GetPointerData(touch.FingerId, out var data, true);
        pressed = created || touch.Phase == TouchPhase.Began;
        released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        data.Button = PointerButton.Left;
        data.CurrentRaycast = Raycast(touch.Position);
        return data;
    }

    /// <summary>Refreshes the three mouse records and the buttons' frame states.</summary>
    protected void UpdateMousePointerData()
    {
        var input = Input;
        bool createdLeft = GetPointerData(MouseLeftId, out var left, true);
        var pos = input.MousePosition;
        left.Delta = createdLeft ? Vector2.Zero : pos - left.Position;
        left.Position = pos;
        left.Button = PointerButton.Left;
        left.CurrentRaycast = Raycast(pos);
        for (int b = 1; b < InputState.MouseButtonCount; b++)
        {
            GetPointerData(MouseButtonIds[b], out var d, true);
            d.Delta = left.Delta;
            d.Position = pos;
            d.Button = (PointerButton)b;
            d.CurrentRaycast = left.CurrentRaycast;
        }
        for (int b = 0; b < InputState.MouseButtonCount; b++)
            mouseStates[b] = input.GetMouseButtonTapped(b) ? FramePressState.PressedAndReleased
                : input.GetMouseButtonDown(b) ? FramePressState.Pressed
                : input.GetMouseButtonUp(b) ? FramePressState.Released
                : FramePressState.NotChanged;
    }

    /// <summary>Down, potential drag, up, click, drop and end of drag for one pointer.</summary>
    protected void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.CurrentRaycast.Object;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PressRaycast = data.CurrentRaycast;
            var down = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler);
            var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            data.PointerPress = down ?? click;
            data.RawPointerPress = current;
            float now = Time.UnscaledTime;
            data.ClickCount = data.PointerPress != null && now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    /// <summary>Two presses within this many seconds count as a double click.</summary>
    public const float DoubleClickSeconds = 0.3f;

    /// <summary>Begins and continues a drag once the pointer has moved past the threshold.</summary>
    protected void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving) return;
        if (!data.Dragging && ShouldStartDrag(data.PressPosition, data.Position, DragThreshold, data.UseDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // A drag takes the pointer from its press target: that one is released without a click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Hover: enter and exit follow the target under the pointer.</summary>
    protected void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.CurrentRaycast.Object);
}
