using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// The aquarium's water: an apple (tag "CactusAim") inside the trigger is slowed by drag and
/// pushed up by a force that grows with how much of it is under the surface, so it bobs at the
/// depth where that force meets its weight.
/// </summary>
public sealed class AquariumFloating : Behaviour
{
    /// <summary>Drag an apple gets back when it leaves the water.</summary>
    public const float DragOutOfWater = 1f;

    /// <summary>Height of the surface above this water object's own position, units.</summary>
    public float waterLevel = 4f;
    /// <summary>Upward force on a fully submerged apple, newtons. It is not scaled by the apple's
    /// weight: an apple of mass m under gravity g·scale floats only where dencity exceeds m·g·scale.</summary>
    public float dencity = 1f;
    /// <summary>Linear drag of an apple in the water.</summary>
    public float drag = 5f;
    /// <summary>Called when an apple enters the water.</summary>
    public CallbackList appleCollided = new();

    protected override void TriggerBegin(Collider other)
    {
        if (!other.CompareTag(Tags.CactusAim) || other.AttachedBody is not { } body) return;
        body.LinearDrag = drag;
        appleCollided.Invoke();
    }

    protected override void TriggerStay(Collider other)
    {
        if (!other.CompareTag(Tags.CactusAim) || other.AttachedBody is not { } body) return;
        if (body.Object.GetComponent<ConstantForce>() is not { } force) return;
        float h = other.Bounds.Height * 0.5f;
        force.Force = new Vector2(0, CalculateForce(body.Position.Y, h));
    }

    protected override void TriggerEnd(Collider other)
    {
        if (!other.CompareTag(Tags.CactusAim) || other.AttachedBody is not { } body) return;
        if (body.Object.GetComponent<ConstantForce>() is { } force) force.Force = Vector2.Zero;
        body.LinearDrag = DragOutOfWater;
    }

    /// <summary>
    /// The buoyant force on a box of half height <paramref name="extents"/> centred at
    /// <paramref name="position"/>: dencity times the submerged fraction, 0 with its bottom at the
    /// surface and 1 with its top at it.
    /// </summary>
    public float CalculateForce(float position, float extents)
    {
        float surface = Transform.Position.Y + waterLevel;
        float t = (surface - position + extents) * 0.5f / extents;
        return dencity * Math.Clamp(t, 0f, 1f);
    }
}
