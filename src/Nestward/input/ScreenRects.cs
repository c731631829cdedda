using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>Screen rectangles of UI objects, as the touch handling tests them.</summary>
public static class ScreenRects
{
    /// <summary>The rectangle made from the object's four screen corners; <paramref name="scratch"/> holds four corners and avoids allocating.</summary>
    public static Rect FromCorners(RectTransform rt, Vector3[] scratch)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        for (int i = 0; i < 4; i++) scratch[i] = new Vector3(corners[i], 0);
        return MathTools.CornersToRect(scratch);
    }

    /// <summary>Left and bottom edges inside, right and top edges outside.</summary>
    public static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    public static Rect Widen(Rect r, float border) => new(r.X - border, r.Y - border, r.Width + 2 * border, r.Height + 2 * border);
}
