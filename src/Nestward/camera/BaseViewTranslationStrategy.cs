using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Camera;

/// <summary>
/// A view-translation zone: pulls the level camera away from the bug while the bug is near it.
/// Outside the outer limit it has no effect; between the limits its weight falls from 1 at the
/// inner limit to 0 at the outer; inside the inner limit the camera takes the zone's target.
/// </summary>
public abstract class BaseViewTranslationStrategy : Behaviour
{
    public abstract float GetCoeff(Vector2 bug_pos);
    public abstract bool InsideInnerRadius(Vector2 bug_pos);
    public abstract bool InsideOuterRadius(Vector2 bug_pos);
    public abstract Vector2 GetPosition(Vector2 bug_pos);
}
