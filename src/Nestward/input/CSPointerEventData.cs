using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// The game's long-lived record of one pointer: which finger (or mouse button, as -1, -2, -3),
/// whether it is held and whether it is being dragged. Only the pointer module writes it.
/// </summary>
public sealed class CSPointerEventData
{
    public CSPointerEventData(int fingerId, PointerEventData pointerEventData)
    {
        this.fingerId = fingerId;
        this.pointerEventData = pointerEventData;
    }

    /// <summary>The UI module's record of the same pointer: position, press position, drag-threshold flag.</summary>
    public PointerEventData pointerEventData { get; internal set; }
    public bool isPressed { get; internal set; }
    public bool isDragging { get; internal set; }
    public int fingerId { get; }

    public override string ToString() => $"pointer {fingerId} at {pointerEventData.Position}{(isPressed ? " pressed" : "")}{(isDragging ? " dragging" : "")}";
}
