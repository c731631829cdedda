using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Draws a frame: for each enabled camera in increasing depth, the sprite masks and then every
/// renderer back to front; then the screen layers (UI canvases) in increasing sorting order;
/// then, when switched on, the debug overlay. The lowest camera clears the screen with its
/// background colour. Everything goes to an <see cref="IRenderBackend"/>, so the same code
/// draws into a window or into a recorder in tests.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private static readonly Color CameraBoundsColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color RendererBoundsColor = new(0.3f, 0.9f, 1f, 0.5f);
    private static readonly Color NoCameraColor = Color.Black;

    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<SpriteMask> masks = new();
    private readonly List<IScreenLayer> screenLayers = new();
    private readonly List<IDebugDrawSource> debugSources = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<Renderer> drawOrder = new();
    private readonly List<IScreenLayer> layerOrder = new();
    private readonly DebugDraw debugDraw = new();
    private bool scanned;

    public RenderSystem(IRenderBackend backend) { Backend = backend; }

    public IRenderBackend Backend { get; set; }
    /// <summary>The font of texts that name none.</summary>
    public Font? DefaultFont { get; set; }
    /// <summary>Draws camera bounds, renderer bounds and what the debug sources add (F1 on the desktop).</summary>
    public bool DebugOverlay { get; set; }
    /// <summary>False skips drawing entirely (a headless run that asserts nothing about pictures).</summary>
    public bool DrawingEnabled { get; set; } = true;
    /// <summary>
    /// The player's text size as a factor of every interface text's own size (1 as laid out);
    /// layouts that hold text are sized for the largest offered.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a text scale is a positive factor");
    }
    private float textScale = 1f;

    public IReadOnlyList<IScreenLayer> ScreenLayers { get { EnsureScanned(); return screenLayers; } }

    public Camera? MainCamera
    {
        get
        {
            EnsureScanned();
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>
    /// Gives renderers their looks by the game's rules: asked once for each renderer that joins the
    /// frame (enabled, or created), and again for all of them after <see cref="Restyle"/>.
    /// </summary>
    public IRendererStyler? Styler { get; set; }

    /// <summary>Asks the styler again about every renderer before the next frame (its rules or their inputs changed).</summary>
    public void Restyle()
    {
        foreach (var r in renderers) r.StyleDue = true;
    }

    /// <summary>Hands every renderer still waiting for its look to the styler now; the frame does this before drawing.</summary>
    public void ApplyStyles()
    {
        EnsureScanned();
        var styler = Styler;
        if (styler == null) return;
        // The styler may enable or create renderers (they join the list): walk by index.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.StyleDue) continue;
            r.StyleDue = false;
            styler.Style(r);
        }
    }

    public void AddDebugSource(IDebugDrawSource source) { if (!debugSources.Contains(source)) debugSources.Add(source); }
    public void RemoveDebugSource(IDebugDrawSource source) => debugSources.Remove(source);

    // ---- registration ------------------------------------------------------------------------
    internal void Register(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Renderer r) { if (!r.Registered) { r.Registered = true; r.StyleDue = true; renderers.Add(r); } }
    internal void Unregister(Renderer r) { if (r.Registered) { r.Registered = false; renderers.Remove(r); } }
    internal void Register(SpriteMask m) { if (!m.Registered) { m.Registered = true; masks.Add(m); } }
    internal void Unregister(SpriteMask m) { if (m.Registered) { m.Registered = false; masks.Remove(m); } }
    public void Register(IScreenLayer layer) { if (!screenLayers.Contains(layer)) screenLayers.Add(layer); }
    public void Unregister(IScreenLayer layer) => screenLayers.Remove(layer);

    /// <summary>Components enabled before the system was added registered nowhere: find them once.</summary>
    private void EnsureScanned()
    {
        if (scanned) return;
        scanned = true;
        foreach (var o in Engine.AllObjects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case Camera cam: Register(cam); break;
                    case Renderer r: Register(r); break;
                    case SpriteMask m: Register(m); break;
                    case IScreenLayer l: Register(l); break;
                }
            }
        }
    }

    // ---- the frame ---------------------------------------------------------------------------
    protected internal override void Draw()
    {
        if (!DrawingEnabled) return;
        DrawFrame();
    }

    /// <summary>Draws one frame now (the frame driver and benchmarks call it outside the engine's frame too).</summary>
    public void DrawFrame()
    {
        EnsureScanned();
        var b = Backend;
        var screen = Engine.Screen;
        b.BeginFrame(screen.Width, screen.Height);

        cameraOrder.Clear();
        foreach (var c in cameras) if (c.IsActiveAndEnabled) cameraOrder.Add(c);
        cameraOrder.Sort(CameraComparer.Comparison);
        if (cameraOrder.Count == 0) b.Clear(NoCameraColor);

        ApplyStyles();
        drawOrder.Clear();
        foreach (var r in renderers) if (r.IsActiveAndEnabled) drawOrder.Add(r);
        drawOrder.Sort(RendererComparer.Comparison);

        for (int ci = 0; ci < cameraOrder.Count; ci++)
        {
            var cam = cameraOrder[ci];
            if (ci == 0) b.Clear(cam.BackgroundColor);
            var m = cam.WorldToScreenMatrix;
            var view = ExpandedView(cam);
            b.ClearMask();
            foreach (var mask in masks) if (mask.IsActiveAndEnabled) mask.RenderMask(b, m);
            for (int i = 0; i < drawOrder.Count; i++)
            {
                var r = drawOrder[i];
                if (r is not TextMesh && !r.Bounds.Overlaps(view)) continue;
                r.Render(b, m, this);
            }
        }

        layerOrder.Clear();
        layerOrder.AddRange(screenLayers);
        layerOrder.Sort(LayerComparer.Comparison);
        for (int i = 0; i < layerOrder.Count; i++) layerOrder[i].DrawScreen(b, this);

        if (DebugOverlay) DrawOverlay(b);
        b.EndFrame();
    }

    private static Rect ExpandedView(Camera cam)
    {
        var v = cam.ViewBounds;
        if (cam.Transform.Rotation == 0) return v;
        // A rotated view fits in the circle around its corners.
        float r = MathF.Sqrt(v.Width * v.Width + v.Height * v.Height) * 0.5f;
        var c = v.Center;
        return Rect.MinMax(c.X - r, c.Y - r, c.X + r, c.Y + r);
    }

    private void DrawOverlay(IRenderBackend b)
    {
        var main = MainCamera;
        if (main == null) return;
        debugDraw.Begin(b, main.WorldToScreenMatrix);
        foreach (var r in drawOrder) debugDraw.Rect(r.Bounds, RendererBoundsColor);
        foreach (var c in cameraOrder) debugDraw.Rect(c.ViewBounds, CameraBoundsColor);
        foreach (var s in debugSources) s.DrawDebug(debugDraw);
    }

    private sealed class CameraComparer : IComparer<Camera>
    {
        public static readonly CameraComparer Instance = new();
        // Sorting through a cached delegate: sorting with an IComparer wraps it in a new delegate per call.
        public static readonly Comparison<Camera> Comparison = Instance.Compare;
        public int Compare(Camera? a, Camera? b)
        {
            int c = a!.Depth.CompareTo(b!.Depth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class RendererComparer : IComparer<Renderer>
    {
        public static readonly RendererComparer Instance = new();
        // Sorting through a cached delegate: sorting with an IComparer wraps it in a new delegate per call.
        public static readonly Comparison<Renderer> Comparison = Instance.Compare;
        public int Compare(Renderer? a, Renderer? b)
        {
            int c = a!.SortingLayer.CompareTo(b!.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z); // farther first
            return c != 0 ? c : a.DrawSequence.CompareTo(b.DrawSequence);
        }
    }

    private sealed class LayerComparer : IComparer<IScreenLayer>
    {
        public static readonly LayerComparer Instance = new();
        // Sorting through a cached delegate: sorting with an IComparer wraps it in a new delegate per call.
        public static readonly Comparison<IScreenLayer> Comparison = Instance.Compare;
        public int Compare(IScreenLayer? a, IScreenLayer? b)
        {
            int c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.LayerSequence.CompareTo(b.LayerSequence);
        }
    }
}
