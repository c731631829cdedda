namespace Nestward.Platform.Animation;

/// <summary>How keys written without tangents are joined.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight segments between keys.</summary>
    Linear,
    /// <summary>Slopes through each key's neighbours; flat at the first and last key.</summary>
    Smooth,
    /// <summary>Each key's value holds until the next key.</summary>
    Step,
}
