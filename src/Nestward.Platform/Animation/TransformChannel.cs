namespace Nestward.Platform.Animation;

/// <summary>The part of a transform a <see cref="TransformTrack"/> animates (all local).</summary>
public enum TransformChannel
{
    /// <summary>x and y (and z when keyed), in world units.</summary>
    Position,
    /// <summary>Degrees about z, counter-clockwise.</summary>
    Rotation,
    /// <summary>x and y scale factors.</summary>
    Scale,
}
