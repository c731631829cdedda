using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.UI;

/// <summary>
/// The input module's record of one pointer, kept while the pointer lives: a touch by its
/// finger id (0 and up), the mouse buttons as -1 (left), -2 (right), -3 (middle). Positions
/// are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) { PointerId = pointerId; }

    public int PointerId { get; internal set; }
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }
    /// <summary>False lets a drag begin with any movement, without waiting for the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; set; }
    /// <summary>True from the press until the pointer is dragged away from its press target.</summary>
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    /// <summary>The topmost target under the pointer this frame (null: none).</summary>
    public RaycastResult CurrentRaycast { get; set; }
    public RaycastResult PressRaycast { get; set; }
    /// <summary>The object the pointer is over (receives enter and exit).</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that received the pointer down (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object that was hit at the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that would receive drag events.</summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The objects the pointer is inside, from the hovered one up.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} (pressed at {PressPosition}{(Dragging ? ", dragging" : "")})";
}
