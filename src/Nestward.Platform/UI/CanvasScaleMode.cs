namespace Nestward.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The layout is authored for the reference resolution and scaled to the screen.</summary>
    ScaleWithScreenSize,
}
