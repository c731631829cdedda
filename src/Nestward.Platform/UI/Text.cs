using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Platform.UI;

/// <summary>A line or paragraph of text in the layout rectangle, Latin and Cyrillic.</summary>
public sealed class Text : Graphic
{
    /// <summary>The string shown.</summary>
    public string Value = "";
    /// <summary>Line height in canvas units.</summary>
    [Positive]
    public float FontSize = 40f;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    /// <summary>Break lines that are wider than the rectangle at spaces.</summary>
    public bool Wrap = true;
    /// <summary>Line distance as a multiple of the font size.</summary>
    public float LineSpacing = 1f;
    /// <summary>
    /// Without wrapping: shrink the font so the widest line fits the rectangle (a title whose
    /// translation runs longer than the banner made for it).
    /// </summary>
    public bool ShrinkToFit;
    /// <summary>Null: the render system's default font.</summary>
    public Font? Font;

    public Text() { RaycastTarget = false; }

    internal override void DrawGraphic(IRenderBackend backend, RenderSystem system, float canvasScale)
    {
        var font = Font ?? system.DefaultFont;
        if (font == null || string.IsNullOrEmpty(Value)) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        if (!TryLayout(system.TextScale, canvasScale, out var layout)) return;
        backend.DrawText(font, Value, layout, color);
    }

    /// <summary>
    /// How the text is drawn now: its rectangle on screen and its size in pixels, grown by the
    /// player's text size (<see cref="RenderSystem.TextScale"/>). False without a rectangle.
    /// </summary>
    public bool TryGetLayout(out TextDraw layout)
    {
        var system = Engine.GetSystem<RenderSystem>();
        var canvas = GetComponentInParent<Canvas>();
        return TryLayout(system?.TextScale ?? 1f, canvas?.ScaleFactor ?? 1f, out layout);
    }

    private bool TryLayout(float textScale, float canvasScale, out TextDraw layout)
    {
        var rt = RectTransform;
        layout = default;
        if (rt == null) return false;
        ScreenQuad(rt, Vector2.Zero, Vector2.One, out var q);
        // Size follows the vertical edge so scaled parents (popup animations) scale the text too.
        float rectHeightScreen = Vector2.Distance(q.P0, q.P1);
        float rectHeightCanvas = rt.Rect.Height;
        float pxPerUnit = rectHeightCanvas > 0 ? rectHeightScreen / rectHeightCanvas : canvasScale;
        // A rectangle that grew with the text size already carries that much of it.
        float ownScale = textScale / rt.ZoomInCanvas;
        layout = new TextDraw { Area = q.Bounds, Size = FontSize * ownScale * pxPerUnit, Alignment = Alignment, Wrap = Wrap, LineSpacing = LineSpacing, ShrinkToFit = ShrinkToFit && !Wrap };
        return true;
    }
}
