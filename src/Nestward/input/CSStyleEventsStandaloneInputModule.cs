using System.Numerics;
using Nestward.Platform.Input;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// The pointer module of every scene with pointer input. After the UI toolkit's own pass it walks
/// the touches and, when no finger is down, the mouse buttons again and raises the game's seven
/// pointer events, each with the pointer's long-lived <see cref="CSPointerEventData"/>.
/// </summary>
public class CSStyleEventsStandaloneInputModule : StandaloneInputModule
{
    /// <summary>Pointer ids of mouse buttons 0, 1, 2 (left, right, middle).</summary>
    public static readonly int[] mouseToEventId = { MouseLeftId, MouseRightId, MouseMiddleId };

    private readonly Dictionary<int, CSPointerEventData> m_csEventData = new();

    public event CSPointerEventHandler? CSDrag;
    public event CSPointerEventHandler? CSInitializePotentialDrag;
    public event CSPointerEventHandler? CSPressed;
    public event CSPointerEventHandler? CSReleased;
    public event CSPointerEventHandler? CSBeginDrag;
    public event CSPointerEventHandler? CSEndDrag;
    public event CSPointerEventHandler? CSPressedPointerMoved;

    /// <summary>The live record of a pointer, if any.</summary>
    public bool TryGetCSEventData(int pointerId, out CSPointerEventData data) => m_csEventData.TryGetValue(pointerId, out data!);

    public void InvokeCSPressed(CSPointerEventData data) => CSPressed?.Invoke(data);
    public void InvokeCSReleased(CSPointerEventData data) => CSReleased?.Invoke(data);
    public void InvokeCSPressedPointerMoved(CSPointerEventData data) => CSPressedPointerMoved?.Invoke(data);
    public void InvokeCSInitializePotentialDrag(CSPointerEventData data) => CSInitializePotentialDrag?.Invoke(data);
    public void InvokeCSBeginDrag(CSPointerEventData data) => CSBeginDrag?.Invoke(data);
    public void InvokeCSDrag(CSPointerEventData data) => CSDrag?.Invoke(data);
    public void InvokeCSEndDrag(CSPointerEventData data) => CSEndDrag?.Invoke(data);

    public override void Process()
    {
        base.Process();
        var input = Input;
        // The count is read again for every index: a subscriber may change what the frame holds.
        for (int i = 0; i < input.TouchCount; i++) ProcessTouch(input.GetTouch(i));
        if (input.TouchCount != 0 || !input.MousePresent) return;
        for (int b = 0; b < mouseToEventId.Length; b++) ProcessMouseButton(b, mouseToEventId[b]);
    }

    private void ProcessTouch(in Touch touch)
    {
        int id = touch.FingerId;
        bool known = TryGetPointerData(id, out var uiData);
        bool isNew = !m_csEventData.TryGetValue(id, out var data);
        if (isNew)
        {
            // A touch that ends in the frame it is first seen has already lost its UI record.
            data = new CSPointerEventData(id, known ? uiData : new PointerEventData(id) { Position = touch.Position, PressPosition = touch.Position });
            m_csEventData.Add(id, data);
        }
        else if (known) data!.pointerEventData = uiData;

        bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (isNew || touch.Phase == TouchPhase.Began)
        {
            Press(data!);
            // Its end is looked at from the next frame on, but a touch reported ended now is
            // never reported again: release it here rather than leave it held for good.
            if (!(isNew && ended)) return;
        }
        if (ended)
        {
            Release(data!);
            m_csEventData.Remove(id);
            return;
        }
        Hold(data!);
    }

    private void ProcessMouseButton(int button, int id)
    {
        if (!TryGetPointerData(id, out var uiData)) return;
        if (!m_csEventData.TryGetValue(id, out var data))
        {
            data = new CSPointerEventData(id, uiData);
            m_csEventData.Add(id, data);
        }
        data.pointerEventData = uiData;
        switch (GetMouseButtonFrameState(button))
        {
            case FramePressState.Pressed:
                Press(data);
                break;
            case FramePressState.Released:
                Release(data);
                break;
            case FramePressState.NotChanged:
                if (data.isPressed) Hold(data);
                break;
            case FramePressState.PressedAndReleased:
                // A quick click or a touchpad tap between two frames is still a press and a release.
                Press(data);
                Release(data);
                break;
        }
    }

    private void Press(CSPointerEventData data)
    {
        data.isPressed = true;
        InvokeCSPressed(data);
        InvokeCSInitializePotentialDrag(data);
    }

    private void Release(CSPointerEventData data)
    {
        data.isPressed = false;
        InvokeCSReleased(data);
        if (!data.isDragging) return;
        data.isDragging = false;
        InvokeCSEndDrag(data);
    }

    /// <summary>A pointer held after its press frame: drag or the threshold test, then the move report.</summary>
    private void Hold(CSPointerEventData data)
    {
        var ui = data.pointerEventData;
        if (data.isDragging) InvokeCSDrag(data);
        else if (ShouldStartDrag(ui.PressPosition, ui.Position, DragThreshold, ui.UseDragThreshold))
        {
            data.isDragging = true;
            InvokeCSBeginDrag(data);
        }
        if (data.isPressed) InvokeCSPressedPointerMoved(data);
    }

    /// <summary>Same rule as the UI toolkit's: no threshold wanted, or moved at least the threshold.</summary>
    public static new bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        PointerInputModule.ShouldStartDrag(pressPos, currentPos, threshold, useDragThreshold);
}
