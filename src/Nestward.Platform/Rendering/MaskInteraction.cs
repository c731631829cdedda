namespace Nestward.Platform.Rendering;

/// <summary>How a renderer meets the sprite masks of its camera.</summary>
public enum MaskInteraction
{
    /// <summary>Masks do not affect it.</summary>
    None,
    /// <summary>Drawn only where a mask covers the screen.</summary>
    VisibleInsideMask,
    /// <summary>Drawn only where no mask covers the screen.</summary>
    VisibleOutsideMask,
}
