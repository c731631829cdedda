namespace Nestward.Platform.Physics;

/// <summary>A contact between two colliders, handed to contact hooks.</summary>
public sealed class Collision
{
}
