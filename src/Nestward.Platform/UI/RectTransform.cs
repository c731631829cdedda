using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.UI;

/// <summary>
/// A layout rectangle inside its parent's rectangle. The anchors (0..1 of the parent) give the
/// region it stretches with; <see cref="SizeDelta"/> is added to that region's size;
/// <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point (the
/// anchors' region at the pivot fraction). The object's transform rotation and scale turn and
/// scale the rectangle about its pivot; its position is not used. Units are canvas units; the
/// canvas scale factor turns them into screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>0..1 of the rectangle, from its bottom-left: the point it turns and scales about.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size minus the anchors' region size, in canvas units (the size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>
    /// A factor this rectangle and all it holds grow by about its pivot, on top of the object's
    /// own scale (which animations own): how a panel grows with the player's text size
    /// (<see cref="GrowWithText"/>). Not read from content.
    /// </summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>The product of the zooms from this rectangle up to its canvas.</summary>
    public float ZoomInCanvas
    {
        get
        {
            float z = 1f;
            for (var obj = Object; obj != null; obj = obj.Transform.Parent?.Object)
            {
                if (obj.GetComponent<RectTransform>() is { } rt) z *= rt.Zoom;
                if (obj.GetComponent<Canvas>() != null) break;
            }
            return z;
        }
    }

    /// <summary>The rectangle relative to the pivot, in canvas units.</summary>
    public Rect Rect
    {
        get { Resolve(out _, out var r, out _); return r; }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>
    /// The four corners in screen pixels (origin bottom-left, y up) in the order bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        Resolve(out var m, out var r, out float scale);
        var s = m * Matrix3x2.CreateScale(scale);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), s);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), s);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), s);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), s);
    }

    /// <summary>The same as <see cref="GetScreenCorners"/>: a screen-space canvas's world is the screen.</summary>
    public void GetWorldCorners(Span<Vector2> corners) => GetScreenCorners(corners);

    /// <summary>The axis-aligned screen rectangle around the corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>The screen point in this rectangle's pivot space; false when the transform cannot be inverted (zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve(out var m, out _, out float scale);
        if (!Matrix3x2.Invert(m * Matrix3x2.CreateScale(scale), out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Whether a screen point is inside: left and bottom edges inside, right and top outside.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenPointToLocal(screen, out var p)) return false;
        var r = Rect;
        return p.X >= r.XMin && p.X < r.XMax && p.Y >= r.YMin && p.Y < r.YMax;
    }

    /// <summary>
    /// The matrix from this rectangle's pivot space to canvas space, the rectangle relative to
    /// the pivot, and the canvas scale factor. Walks up to the canvas each call: layouts are
    /// small and this keeps moved parents and resized screens exact without invalidation.
    /// </summary>
    internal void Resolve(out Matrix3x2 toCanvas, out Rect rect, out float scale) =>
        ResolveObject(Object, this, out toCanvas, out rect, out scale);

    internal static void ResolveObject(SceneObject obj, RectTransform? rt, out Matrix3x2 toCanvas, out Rect rect, out float scale)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null || obj.Transform.Parent == null)
        {
            // The canvas root covers the screen; an object outside any canvas acts as one of scale 1.
            scale = canvas?.ScaleFactor ?? 1f;
            var size = canvas != null ? canvas.Size : new Vector2(obj.Engine.Screen.Width, obj.Engine.Screen.Height);
            var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            toCanvas = Matrix3x2.CreateTranslation(pivot * size);
            return;
        }
        var parentObj = obj.Transform.Parent.Object;
        ResolveObject(parentObj, parentObj.GetComponent<RectTransform>(), out var parentM, out var parentRect, out scale);
        var t = obj.Transform;
        var local = Matrix3x2.CreateScale(rt != null ? t.LocalScale * rt.Zoom : t.LocalScale) * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f);
        if (rt == null)
        {
            // A plain grouping object: it shares its parent's rectangle, moved by its local position.
            rect = parentRect;
            toCanvas = local * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y) * parentM;
            return;
        }
        var pmin = parentRect.Min; var psize = parentRect.Size;
        var aMin = pmin + psize * rt.AnchorMin;
        var aMax = pmin + psize * rt.AnchorMax;
        var sizeNow = aMax - aMin + rt.SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        rect = new Rect(-rt.Pivot.X * sizeNow.X, -rt.Pivot.Y * sizeNow.Y, sizeNow.X, sizeNow.Y);
        toCanvas = local * Matrix3x2.CreateTranslation(pivotPos) * parentM;
    }
}
