using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Platform.UI;

/// <summary>
/// Drives pointer input for the UI: on each frame update it runs the processing step of the
/// input module on its object, and it answers raycasts against the canvases (topmost first).
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Value of <see cref="PixelDragThreshold"/> that means "take it from the settings".</summary>
    public const int ThresholdFromSettings = -1;

    /// <summary>Pixels a press must move before it becomes a drag; -1 uses the settings' drag threshold.</summary>
    public int PixelDragThreshold = ThresholdFromSettings;

    private readonly List<RaycastResult> raycastScratch = new();
    private readonly List<Canvas> canvasScratch = new();
    private SceneObject? selected;

    /// <summary>The drag threshold in screen pixels, as a float for comparisons.</summary>
    public float DragThreshold => PixelDragThreshold >= 0 ? PixelDragThreshold : Engine.Settings.DragThreshold;

    public SceneObject? CurrentSelectedObject => selected is { IsDestroyed: false } ? selected : null;

    public BaseInputModule? CurrentInputModule
    {
        get
        {
            var comps = Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BaseInputModule m && m.IsActiveAndEnabled) return m;
            return null;
        }
    }

    protected internal override void FrameUpdate() => CurrentInputModule?.Process();

    public void SetSelectedObject(SceneObject? obj)
    {
        if (selected == obj) return;
        selected?.GetComponent<Selectable>()?.SetSelected(false);
        selected = obj;
        selected?.GetComponent<Selectable>()?.SetSelected(true);
    }

    /// <summary>Every UI target under the point, topmost first: canvases by decreasing sorting order, later graphics first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        var rs = Engine.GetSystem<RenderSystem>();
        if (rs == null) return;
        canvasScratch.Clear();
        var layers = rs.ScreenLayers;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i] is Canvas c && c.IsActiveAndEnabled) canvasScratch.Add(c);
        canvasScratch.Sort(static (a, b) =>
        {
            int s = b.SortingOrder.CompareTo(a.SortingOrder);
            return s != 0 ? s : b.Sequence.CompareTo(a.Sequence);
        });
        for (int i = 0; i < canvasScratch.Count; i++) canvasScratch[i].Raycast(screenPoint, results);
        canvasScratch.Clear();
    }

    /// <summary>The topmost UI target under the point, or an invalid result.</summary>
    public RaycastResult RaycastTopmost(Vector2 screenPoint)
    {
        raycastScratch.Clear();
        RaycastAll(screenPoint, raycastScratch);
        var r = raycastScratch.Count > 0 ? raycastScratch[0] : default;
        raycastScratch.Clear();
        return r;
    }

    /// <summary>Whether the pointer (mouse left by default) is over a UI target now.</summary>
    public bool IsPointerOverObject(int pointerId = PointerInputModule.MouseLeftId) =>
        CurrentInputModule is PointerInputModule m && m.TryGetPointerData(pointerId, out var d) && d.PointerEnter != null;
}
