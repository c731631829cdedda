using Nestward.Platform.Content;

namespace Nestward.Platform.Physics;

/// <summary>A circle; its radius scales with the larger of the object's scale factors.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius, units.</summary>
    [SceneField, Positive]
    public float Radius { get => radius; set { if (radius == value) return; radius = value; ShapeChanged(); } }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddCircle(Offset, radius);
}
