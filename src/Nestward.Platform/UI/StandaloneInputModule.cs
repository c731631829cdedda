using Nestward.Platform.Input;

namespace Nestward.Platform.UI;

/// <summary>
/// The standard pointer module: touches when any finger is on the screen, otherwise the mouse
/// (when present), and Enter as the submit action on the selected object. Games extend it by
/// overriding <see cref="Process"/> and calling the base first.
/// </summary>
public class StandaloneInputModule : PointerInputModule
{
    public override void Process()
    {
        if (!ProcessTouchEvents() && Input.MousePresent) ProcessMouseEvent();
        ProcessSubmit();
    }

    /// <summary>Handles every touch of the frame; false when there is none.</summary>
    protected virtual bool ProcessTouchEvents()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = GetTouchPointerEventData(touch, out bool pressed, out bool released);
            if (pressed) HandlePointerExitAndEnter(data, data.CurrentRaycast.Object);
            ProcessPress(data, pressed, released);
            if (!released)
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
            else
            {
                HandlePointerExitAndEnter(data, null);
                RemovePointerData(data);
            }
        }
        return input.TouchCount > 0;
    }

    /// <summary>The left button with hover, then the right and middle buttons, each as its own pointer.</summary>
    protected virtual void ProcessMouseEvent()
    {
        UpdateMousePointerData();
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            TryGetPointerData(MouseButtonIds[b], out var data);
            var state = GetMouseButtonFrameState(b);
            ProcessPress(data, state is FramePressState.Pressed or FramePressState.PressedAndReleased,
                state is FramePressState.Released or FramePressState.PressedAndReleased);
            if (b == 0) ProcessMove(data);
            ProcessDrag(data);
        }
    }

    private void ProcessSubmit()
    {
        var es = EventSystem;
        var selected = es?.CurrentSelectedObject;
        if (selected == null || !Input.GetKeyDown(Key.Enter)) return;
        TryGetPointerData(MouseLeftId, out var data);
        ExecuteEvents.Execute(selected, data ?? submitData, ExecuteEvents.SubmitHandler);
    }

    private readonly PointerEventData submitData = new(MouseLeftId);
}
