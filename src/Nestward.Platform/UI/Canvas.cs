using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Platform.UI;

/// <summary>
/// The root of a screen-space interface, drawn over the world. Its rectangle is the whole
/// screen in canvas units (screen pixels divided by the scale factor of the
/// <see cref="CanvasScaler"/> on the same object). Graphics below it draw in hierarchy order,
/// depth first: later ones are on top and win raycasts. A canvas below another canvas draws as
/// its own layer with its own sorting order.
/// </summary>
public sealed class Canvas : Behaviour, IScreenLayer
{
    /// <summary>Canvases draw in increasing order; the highest receives pointers first.</summary>
    public int SortingOrder;

    private readonly List<Graphic> scratch = new();

    int IScreenLayer.SortingOrder => SortingOrder;
    long IScreenLayer.LayerSequence => Sequence;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ComputeScaleFactor(Engine.Screen) ?? 1f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Register(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Unregister(this);

    /// <summary>The enabled graphics this canvas draws, back to front.</summary>
    public void GetGraphics(List<Graphic> into)
    {
        Collect(Object, into, true);
    }

    private static void Collect(SceneObject o, List<Graphic> into, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        if (!isRoot)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.Enabled) return; // a nested canvas is a layer of its own
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).Object, into, false);
    }

    void IScreenLayer.DrawScreen(IRenderBackend backend, RenderSystem system)
    {
        scratch.Clear();
        GetGraphics(scratch);
        float scale = ScaleFactor;
        for (int i = 0; i < scratch.Count; i++) scratch[i].DrawGraphic(backend, system, scale);
        scratch.Clear();
    }

    /// <summary>Adds the raycast targets under a screen point, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        scratch.Clear();
        GetGraphics(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (!g.RaycastTarget) continue;
            var rt = g.RectTransform;
            if (rt == null || !rt.ContainsScreenPoint(screenPoint)) continue;
            results.Add(new RaycastResult(g.Object, g, this, screenPoint, i));
        }
        scratch.Clear();
    }
}
