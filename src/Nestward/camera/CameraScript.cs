using Nestward.Platform.Core;

namespace Nestward.Camera;

/// <summary>The level camera's controller (its follow, drag and glide logic arrives with the input work).</summary>
public sealed class CameraScript : Behaviour
{
    public enum State { NotUpdating, FollowingBug, Dragging, FollowingObject, DragTransitionOut, FollowTransitionIn, FixedAfterDrag }

    /// <summary>Limits of the camera position as (x min, y min, x max, y max).</summary>
    public Rect bounds;
    public State state { get; set; } = State.FollowingBug;
}
