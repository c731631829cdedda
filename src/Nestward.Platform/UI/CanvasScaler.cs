using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.UI;

/// <summary>
/// How many screen pixels one canvas unit is. With screen-size scaling the factor blends the
/// width and height ratios to the reference resolution in log space (match 0 = width only,
/// 1 = height only), so a layout authored at 1920×1080 keeps its proportions on other screens.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was authored for, in pixels.</summary>
    public Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>0 follows the width ratio, 1 the height ratio, between blends them.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>The factor used by constant pixel size.</summary>
    public float ScaleFactor = 1f;

    public float ComputeScaleFactor(Screen screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.Width <= 0 || screen.Height <= 0) return 1f;
        float logW = MathF.Log2(screen.Width / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Height / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
