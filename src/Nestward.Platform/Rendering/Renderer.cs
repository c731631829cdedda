using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Anything drawn in the world through the cameras. Renderers are drawn back to front by
/// sorting layer, then sorting order, then distance from the camera (larger z first), then the
/// order they were created in, so equal keys never flicker.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Coarse draw group; lower layers are drawn first.</summary>
    public int SortingLayer;
    /// <summary>Draw order inside the sorting layer; higher is in front.</summary>
    public int SortingOrder;
    public MaskInteraction MaskInteraction;

    internal bool Registered;
    /// <summary>Set when the renderer (re)joins the frame or the looks change: the styler sees it before it is drawn next.</summary>
    internal bool StyleDue;
    internal long DrawSequence => Sequence;

    /// <summary>Issues the draw calls for one camera.</summary>
    internal abstract void Render(IRenderBackend backend, in Matrix3x2 worldToScreen, RenderSystem system);

    /// <summary>World-space bounds, for the debug overlay and culling.</summary>
    public abstract Rect Bounds { get; }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Register(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Unregister(this);

    /// <summary>Bounds of four local points under the object's transform.</summary>
    protected Rect WorldBoundsOf(Vector2 min, Vector2 max)
    {
        var m = Transform.LocalToWorld;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
