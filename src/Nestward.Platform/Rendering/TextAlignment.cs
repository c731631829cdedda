namespace Nestward.Platform.Rendering;

/// <summary>Where text sits in its rectangle (UI) or around its anchor point (text meshes).</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
