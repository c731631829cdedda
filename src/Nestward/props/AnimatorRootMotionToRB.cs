using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// Lets an animation drive a rigid body: the clips animate <see cref="position"/> and
/// <see cref="rotation"/>, and after each animation update they become the body's move targets
/// for the next physics step, so an animated shelf still pushes what stands on it.
/// </summary>
public sealed class AnimatorRootMotionToRB : Behaviour, IAnimationApplied
{
    /// <summary>Target position, world units; animated by the clips.</summary>
    public Vector2 position;
    /// <summary>Target rotation, degrees; animated by the clips.</summary>
    public float rotation;

    private RigidBody? rb;

    protected override void OnEnabled() => position = Transform.Position2;

    protected override void Start() => rb = GetComponent<RigidBody>();

    public void OnAnimationApplied(Animator animator)
    {
        if (rb == null) return;
        rb.MovePosition(position);
        rb.MoveRotation(rotation);
    }
}
