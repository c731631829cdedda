namespace Nestward.Platform.Physics;

/// <summary>How a rigid body moves.</summary>
public enum BodyType
{
    /// <summary>Moved by forces, impulses, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by code (velocity, move-to-position); pushes dynamic bodies, ignores forces.</summary>
    Kinematic,
    /// <summary>Never moves by itself.</summary>
    Static,
}
