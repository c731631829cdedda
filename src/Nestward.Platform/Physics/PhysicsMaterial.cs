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
    /// <summary>
    /// Friction wherever this surface is not standing on the other one: against walls, ceilings
    /// and corners, any contact whose surface is less than 50 degrees from upright under it.
    /// Negative (the default) means the same as <see cref="Friction"/>. A character that walks
    /// by friction sets it low, so it slides along walls and off corners instead of clinging.
    /// </summary>
    public float WallFriction = -1f;

    internal bool HasWallFriction => WallFriction >= 0;
    internal float FrictionWhere(bool standing) => !standing && HasWallFriction ? WallFriction : Friction;

    public PhysicsMaterial() { }
    public PhysicsMaterial(float friction, float bounciness) { Friction = friction; Bounciness = bounciness; }

    internal static readonly PhysicsMaterial Default = new();
}
