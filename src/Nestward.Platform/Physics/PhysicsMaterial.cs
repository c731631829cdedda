namespace Nestward.Platform.Physics;

/// <summary>
/// Surface properties of a collider or of every collider of a body. Written inline in content as
/// a mapping (<c>material: { friction: 0.2, bounciness: 0.5 }</c>). Assigning a material to a
/// collider or body applies it at once; changing the fields of an assigned instance takes effect
/// when it is assigned again.
/// </summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.4f;

    /// <summary>Coulomb friction coefficient, 0 = ice. Two surfaces mix as the square root of the product.</summary>
    public float Friction = DefaultFriction;
    /// <summary>Restitution 0..1, 0 = no bounce. Two surfaces take the larger.</summary>
    public float Bounciness;

    public PhysicsMaterial() { }
    public PhysicsMaterial(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }

    internal static readonly PhysicsMaterial Default = new();
}
