using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>Text placed in the world: sorted with the sprites, sized in world units.</summary>
public sealed class TextMesh : Renderer
{
    public string Text = "";
    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float LineHeight = 0.5f;
    /// <summary>Which point of the text sits on the object's position.</summary>
    public TextAlignment Anchor = TextAlignment.MiddleCenter;
    public Color Color = Color.White;
    /// <summary>Null: the render system's default font.</summary>
    public Font? Font;

    internal override void Render(IRenderBackend backend, in Matrix3x2 worldToScreen, RenderSystem system)
    {
        var font = Font ?? system.DefaultFont;
        if (font == null || string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        var p = Vector2.Transform(Transform.Position2, worldToScreen);
        float scale = MathF.Abs(Transform.LossyScale.Y) * Vector2.TransformNormal(Vector2.UnitY, worldToScreen).Length();
        var layout = new TextDraw { Area = new Rect(p.X, p.Y, 0, 0), Size = LineHeight * scale, Alignment = Anchor, LineSpacing = 1f };
        backend.DrawText(font, Text, layout, Color);
    }

    public override Rect Bounds
    {
        get { var p = Transform.Position2; return new Rect(p.X, p.Y, 0, 0); }
    }
}
