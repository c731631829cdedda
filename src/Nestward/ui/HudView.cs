using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// Where the level's interface covers the screen and where what the player must see is on it:
/// the bug, the home and every fly still to be eaten, as screen rectangles through the level
/// camera. The interface fades what covers them, and the interface check counts when they are
/// covered. Built once per level; a frame's questions allocate nothing.
/// </summary>
public sealed class HudView
{

    private readonly Engine engine;
    private readonly Platform.Rendering.Camera? camera;
    private readonly SceneObject? bug;
    private readonly List<HomeScript> homes = new();
    private readonly List<FlyScript> flies = new();
    private readonly List<Graphic> covers = new();

    public HudView(Engine engine, IReadOnlyList<SceneObject> hudRoots)
    {
        this.engine = engine;
        camera = engine.Find(SceneNames.MainCamera)?.GetComponent<Platform.Rendering.Camera>();
        bug = engine.Find(SceneNames.Bug);
        engine.FindComponents(homes);
        engine.FindComponents(flies);
        var scratch = new List<Graphic>();
        foreach (var root in hudRoots)
        {
            scratch.Clear();
            root.GetComponentsInChildren(scratch, includeInactive: true);
            covers.AddRange(scratch);
        }
    }

    /// <summary>The interface graphics that may cover the level, in the order given.</summary>
    public IReadOnlyList<Graphic> Covers => covers;
    public IReadOnlyList<FlyScript> Flies => flies;
    public bool HasCamera => camera != null && !camera.Object.IsDestroyed;
    public bool HasBug => bug != null && !bug.IsDestroyed;

    /// <summary>The screen rectangle of a graphic while it is drawn, or none.</summary>
    public static bool DrawnRect(Graphic g, out Rect rect)
    {
        rect = default;
        if (!g.IsActiveAndEnabled || g.Color.A <= 0.01f || g.RectTransform == null) return false;
        rect = g.RectTransform.ScreenRect;
        return true;
    }

    public bool BugRect(out Rect rect)
    {
        rect = default;
        if (bug == null || bug.IsDestroyed || !bug.ActiveInHierarchy || !HasCamera) return false;
        var p = bug.Transform.Position2;
        rect = ToScreen(p - BugScript.DrawnHalfExtent, p + BugScript.DrawnHalfExtent);
        return true;
    }

    public bool HomeRect(int index, out Rect rect) => RendererRect(homes[index].Object, out rect);
    public int HomeCount => homes.Count;

    /// <summary>A fly's screen rectangle while it can still be eaten.</summary>
    public bool FlyRect(int index, out Rect rect)
    {
        rect = default;
        var fly = flies[index];
        return fly.IsAlive && !fly.Object.IsDestroyed && fly.Object.ActiveInHierarchy && RendererRect(fly.Object, out rect);
    }

    private bool RendererRect(SceneObject o, out Rect rect)
    {
        rect = default;
        if (o.IsDestroyed || !o.ActiveInHierarchy || !HasCamera) return false;
        var r = o.GetComponent<Renderer>();
        if (r == null) return false;
        var b = r.Bounds;
        rect = ToScreen(new Vector2(b.XMin, b.YMin), new Vector2(b.XMax, b.YMax));
        return true;
    }

    private Rect ToScreen(Vector2 min, Vector2 max)
    {
        var a = camera!.WorldToScreenPoint(min);
        var b = camera.WorldToScreenPoint(max);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Whether a rectangle is on the screen at all.</summary>
    public bool OnScreen(Rect r) => r.XMax > 0 && r.YMax > 0 && r.XMin < engine.Screen.Width && r.YMin < engine.Screen.Height;

    public static bool Overlaps(Rect r, Rect s) => r.XMin < s.XMax && s.XMin < r.XMax && r.YMin < s.YMax && s.YMin < r.YMax;

    /// <summary>Whether any drawn interface graphic covers the rectangle.</summary>
    public bool Covered(Rect r)
    {
        for (int i = 0; i < covers.Count; i++)
            if (DrawnRect(covers[i], out var c) && Overlaps(c, r)) return true;
        return false;
    }

    /// <summary>The path of the first drawn interface graphic over the rectangle, for reports.</summary>
    public string? CoverOf(Rect r)
    {
        for (int i = 0; i < covers.Count; i++)
            if (DrawnRect(covers[i], out var c) && Overlaps(c, r)) return covers[i].Object.Path;
        return null;
    }

    /// <summary>Whether the bug, a home or a fly still to be eaten is behind the rectangle.</summary>
    public bool SomethingBehind(Rect cover)
    {
        if (BugRect(out var r) && Overlaps(cover, r)) return true;
        for (int i = 0; i < homes.Count; i++)
            if (HomeRect(i, out r) && Overlaps(cover, r)) return true;
        for (int i = 0; i < flies.Count; i++)
            if (FlyRect(i, out r) && Overlaps(cover, r)) return true;
        return false;
    }
}
