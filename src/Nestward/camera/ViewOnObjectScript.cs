using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Camera;

/// <summary>A zone that aims the camera at its own position, by distance from it.</summary>
public sealed class ViewOnObjectScript : BaseViewTranslationStrategy
{
    /// <summary>World units from the zone's position.</summary>
    public float inner_radius = 3f;
    /// <summary>World units from the zone's position.</summary>
    [Positive]
    public float outer_radius = 7f;

    private float Distance(Vector2 bug_pos) => Vector2.Distance(bug_pos, Transform.Position2);

    public override bool InsideInnerRadius(Vector2 bug_pos) => Distance(bug_pos) < inner_radius;
    public override bool InsideOuterRadius(Vector2 bug_pos) => Distance(bug_pos) < outer_radius;
    public override float GetCoeff(Vector2 bug_pos) => 1f - (Distance(bug_pos) - inner_radius) / (outer_radius - inner_radius);
    public override Vector2 GetPosition(Vector2 bug_pos) => Transform.Position2;
}
