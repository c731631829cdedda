using System.Numerics;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics vectors and Aether's own.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AeVector2 Ae(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 Num(this AeVector2 v) => new(v.X, v.Y);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The velocity of a point of a body: linear plus angular (rad/s) about the centre.</summary>
    public static Vector2 PointVelocity(Vector2 linear, float angular, Vector2 centre, Vector2 point)
    {
        var r = point - centre;
        return linear + new Vector2(-angular * r.Y, angular * r.X);
    }
}
