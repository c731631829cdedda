using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Camera;

/// <summary>
/// Small stateless helpers shared by the camera, touch handling, the menu scroller and props.
/// A rectangle used as bounds holds (x min, y min, x max, y max) in its X, Y, Width and Height.
/// </summary>
public static class MathTools
{
    /// <summary>Base of the logarithm in <see cref="Ln(float)"/>, as the camera blend was tuned with it.</summary>
    public const float LogBase = 2.71828f;

    /// <summary>a.x·b.y − a.y·b.x: the z of the cross product.</summary>
    public static float PsuedoscalarMul(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// True when vec lies strictly inside one of the two opposite wedges bounded by the lines
    /// through the origin along left and along its mirror image across the vertical axis.
    /// </summary>
    public static bool IsVectorBetween(Vector2 vec, Vector2 left)
    {
        var right = new Vector2(-left.X, left.Y);
        return PsuedoscalarMul(vec, left) * PsuedoscalarMul(right, vec) > 0;
    }

    public static int Constrain(int value, int min, int max) => Math.Min(max, Math.Max(min, value));

    /// <summary>Clamps with the upper bound tested first, so min &gt; max yields max for values between.</summary>
    public static float Constrain(float value, float min, float max)
    {
        if (value > max) return max;
        if (value < min) return min;
        return value;
    }

    /// <summary>Clamps a point into bounds given as (x min, y min, x max, y max).</summary>
    public static Vector2 Constrain(Vector2 value, Rect bounds) =>
        new(Constrain(value.X, bounds.X, bounds.Width), Constrain(value.Y, bounds.Y, bounds.Height));

    /// <summary>A clamp that lets the value overshoot each bound by less than gap, approaching it exponentially.</summary>
    public static float SoftExpClamp(float value, float min, float max, float gap)
    {
        if (gap < 0) throw new ArgumentException("gap has to be positive", nameof(gap));
        if (min <= value && value <= max) return value;
        if (value < min) return MathF.Exp((value - min) / gap) * gap + min - gap;
        return gap - MathF.Exp((max - value) / gap) * gap + max;
    }

    public static Vector2 Exp(Vector2 vec) => new(MathF.Exp(vec.X), MathF.Exp(vec.Y));

    public static float Ln(float v) => MathF.Log(v) / MathF.Log(LogBase);

    public static Vector2 Ln(Vector2 vec) => new(Ln(vec.X), Ln(vec.Y));

    public static Vector2 Abs(Vector2 vec) => new(MathF.Abs(vec.X), MathF.Abs(vec.Y));

    /// <summary>A screen-pixel vector in world units for an orthographic camera of the given half-height.</summary>
    public static Vector2 OrthographicProjectionToWorldSpace(float orthographicSize, float screenHeight, Vector2 point) =>
        point * (2f * orthographicSize / screenHeight);

    /// <summary>
    /// The rectangle of four corners in the order bottom-left, top-left, top-right, bottom-right;
    /// exact for rectangles that are not rotated.
    /// </summary>
    public static Rect CornersToRect(Vector3[] corners)
    {
        if (corners == null || corners.Length != 4) throw new ArgumentException();
        return new Rect(corners[0].X, corners[0].Y, corners[3].X - corners[0].X, corners[1].Y - corners[0].Y);
    }

    /// <summary>aⁿ for n ≥ 0 by repeated squaring.</summary>
    public static float FPow(float a, int n)
    {
        while (n != 0)
        {
            if ((n & 1) == 1) return a * FPow(a, n - 1);
            n >>= 1;
            a *= a;
        }
        return 1f;
    }

    /// <summary>The vector turned a quarter turn counter-clockwise.</summary>
    public static Vector2 Ortogonal(Vector2 vec) => new(-vec.Y, vec.X);
}
