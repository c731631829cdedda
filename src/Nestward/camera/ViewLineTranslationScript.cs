using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Camera;

/// <summary>
/// A zone that aims the camera ahead of the bug along the zone's local x axis, by the bug's
/// distance from a core rectangle centred on the zone (measured in the zone's local units).
/// </summary>
public sealed class ViewLineTranslationScript : BaseViewTranslationStrategy
{
    /// <summary>Local units from the core rectangle.</summary>
    public float inner_radius = 1f;
    /// <summary>Local units from the core rectangle.</summary>
    [Positive]
    public float outer_radius = 4f;
    /// <summary>World units ahead of the bug along the zone's local x axis.</summary>
    public float offset = 5f;
    /// <summary>Width and height of the core rectangle, in local units.</summary>
    public Vector2 rect_size = new(5f, 2f);

    /// <summary>0 inside the core rectangle, else the local distance to it.</summary>
    public float CountDist(Vector2 bug_pos)
    {
        var q = Transform.InverseTransformPoint(bug_pos);
        var e = Vector2.Max(Vector2.Abs(q) - rect_size / 2f, Vector2.Zero);
        return e.Length();
    }

    public override bool InsideInnerRadius(Vector2 bug_pos) => CountDist(bug_pos) < inner_radius;
    public override bool InsideOuterRadius(Vector2 bug_pos) => CountDist(bug_pos) < outer_radius;
    public override float GetCoeff(Vector2 bug_pos) => 1f - (CountDist(bug_pos) - inner_radius) / (outer_radius - inner_radius);
    public override Vector2 GetPosition(Vector2 bug_pos) => bug_pos + Transform.TransformDirection(new Vector2(offset, 0f));
}
