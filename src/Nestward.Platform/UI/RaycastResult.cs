using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.UI;

/// <summary>A UI target under a screen point.</summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => Object != null;
}
