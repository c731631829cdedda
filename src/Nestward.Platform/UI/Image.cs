/*
 * Draws a sprite, or a flat tinted quad without one, in the object's layout rectangle. DrawGraphic
 * works in fractions of that rectangle: it narrows them to keep the sprite's proportions, then
 * cuts them by the fill amount, and ScreenQuad turns them into screen corners. The texture
 * coordinates are cut by the same fill, so a partly filled image is cropped, not squeezed.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Platform.UI;

/// <summary>A sprite (or a flat colour without one) over the layout rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public ImageFillMethod FillMethod = ImageFillMethod.Horizontal;
    /// <summary>0..1 of the image shown when <see cref="Type"/> is filled.</summary>
    public float FillAmount = 1f;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect;

    /// <summary>Set by a sprite-swap selectable to show its state picture instead of <see cref="Sprite"/>.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    internal override void DrawGraphic(IRenderBackend backend, RenderSystem system, float canvasScale)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var sprite = ActiveSprite;
        var from = Vector2.Zero;
        var to = Vector2.One;
        if (PreserveAspect && sprite != null)
        {
            var size = rt.Size;
            if (size.X > 0 && size.Y > 0)
            {
                float spriteAspect = sprite.Rect.Width / sprite.Rect.Height, rectAspect = size.X / size.Y;
                // A relatively wider sprite keeps the full width and is centred vertically: aspect
                // 2 in a square gives h = 0.5, so Y spans 0.25 to 0.75.
                if (spriteAspect > rectAspect) { float h = rectAspect / spriteAspect; from.Y = (1 - h) / 2; to.Y = from.Y + h; }
                else { float w = spriteAspect / rectAspect; from.X = (1 - w) / 2; to.X = from.X + w; }
            }
        }
        float fill = 1f;
        if (Type == ImageType.Filled)
        {
            fill = Math.Clamp(FillAmount, 0f, 1f);
            if (fill <= 0) return;
            // Cutting after the aspect fit makes the fill a share of the fitted sprite, not of the
            // whole rectangle.
            if (FillMethod == ImageFillMethod.Horizontal) to.X = from.X + (to.X - from.X) * fill;
            else to.Y = from.Y + (to.Y - from.Y) * fill;
        }
        ScreenQuad(rt, from, to, out var q);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        sprite?.GetUvRect(out u0, out v0, out u1, out v1);
        if (Type == ImageType.Filled)
        {
            // The bottom corners take v1, so a vertical fill keeps v1 and moves v0: 0..1 at fill
            // 0.25 becomes 0.75..1.
            if (FillMethod == ImageFillMethod.Horizontal) u1 = u0 + (u1 - u0) * fill;
            else v0 = v1 - (v1 - v0) * fill;
        }
        q.Uv0 = new Vector2(u0, v1); q.Uv1 = new Vector2(u0, v0); q.Uv2 = new Vector2(u1, v0); q.Uv3 = new Vector2(u1, v1);
        backend.DrawQuad(sprite?.Texture ?? Texture.White, q, color, MaskInteraction.None);
    }
}
