/*
 * Checks the camera maths helpers against values worked out by hand. The helpers are static and
 * the tests share no state and need no game host, so they can run in any order. Each expected
 * number fixes one choice of the helper, such as which bound wins, whether a limit is strict, or
 * how a Rect is read.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Core;

namespace Nestward.Tests.Camera;

public sealed class MathToolsTests
{
    /// <summary>
    /// Just the left line is passed in; the right one is its mirror image in x. With left (-1, 1)
    /// the right line runs through (1, 1), which is why (2, 2) counts as on a line and gives false.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -1f, 1f, true)]     // upper wedge
    [InlineData(0f, -1f, -1f, 1f, true)]    // the opposite wedge
    [InlineData(1f, 0f, -1f, 1f, false)]    // outside both
    [InlineData(-1f, 1f, -1f, 1f, false)]   // on the left line
    [InlineData(2f, 2f, -1f, 1f, false)]    // on the right line
    public void IsVectorBetween_is_strict_and_covers_both_wedges(float vx, float vy, float lx, float ly, bool expected) =>
        Assert.Equal(expected, MathTools.IsVectorBetween(new Vector2(vx, vy), new Vector2(lx, ly)));

    /// <summary>
    /// The first two rows cross the bounds, min 5 and max 3, to fix the order of the tests. 4 is
    /// both above max and below min and gives 3, so max wins; 2 is just below min and gives 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f, 3f, 3f)]   // upper bound is tested first
    [InlineData(2f, 5f, 3f, 5f)]
    [InlineData(1f, 0f, 2f, 1f)]
    [InlineData(-1f, 0f, 2f, 0f)]
    [InlineData(9f, 0f, 2f, 2f)]
    public void Constrain_float(float value, float min, float max, float expected) =>
        Assert.Equal(expected, MathTools.Constrain(value, min, max));

    [Fact]
    public void Constrain_point_reads_bounds_as_min_and_max_and_int_constrain_clamps()
    {
        // Constrain takes the last two numbers as the maximum corner, not as a size. Read as a
        // width, 30 would put the right limit at -5 + 30 = 25, and x = 31 would give 25 instead of
        // 30.
        var bounds = new Rect(-5, 0, 30, 12);
        Assert.Equal(new Vector2(30, 0), MathTools.Constrain(new Vector2(31, -2), bounds));
        Assert.Equal(new Vector2(-5, 12), MathTools.Constrain(new Vector2(-9, 40), bounds));
        Assert.Equal(new Vector2(3, 4), MathTools.Constrain(new Vector2(3, 4), bounds));
        Assert.Equal(7, MathTools.Constrain(9, 1, 7));
        Assert.Equal(1, MathTools.Constrain(-3, 1, 7));
    }

    [Theory]
    [InlineData(0f, 0f)]       // at min
    [InlineData(10f, 10f)]     // at max
    [InlineData(5f, 5f)]       // inside
    [InlineData(-1000f, -2f)]  // far below tends to min - gap
    [InlineData(1000f, 12f)]   // far above tends to max + gap
    public void SoftExpClamp_overshoots_by_less_than_the_gap(float value, float expected) =>
        Assert.Equal(expected, MathTools.SoftExpClamp(value, 0, 10, 2), 4);

    [Fact]
    public void SoftExpClamp_has_slope_one_at_the_bounds_is_hard_with_no_gap_and_refuses_a_negative_gap()
    {
        // Just past the bound the result still follows the input almost one to one, so there is no
        // jump or kink where clamping begins.
        Assert.Equal(-0.001f, MathTools.SoftExpClamp(-0.001f, 0, 10, 2), 4);
        Assert.InRange(MathTools.SoftExpClamp(-1f, 0, 10, 2), -1f, 0f);
        Assert.Equal(0f, MathTools.SoftExpClamp(-3f, 0, 10, 0));
        Assert.Equal(10f, MathTools.SoftExpClamp(13f, 0, 10, 0));
        var e = Assert.Throws<ArgumentException>(() => MathTools.SoftExpClamp(1, 0, 10, -1));
        // Only the start is compared because ArgumentException can append the parameter name to
        // its message.
        Assert.StartsWith("gap has to be positive", e.Message);
    }

    [Fact]
    public void Corners_make_a_rectangle_and_other_counts_are_refused()
    {
        // Here the Rect does hold a size: 110 - 10 = 100 wide and 70 - 20 = 50 high, with the
        // first corner as its origin.
        var corners = new[] { new Vector3(10, 20, 0), new Vector3(10, 70, 0), new Vector3(110, 70, 0), new Vector3(110, 20, 0) };
        Assert.Equal(new Rect(10, 20, 100, 50), MathTools.CornersToRect(corners));
        Assert.Throws<ArgumentException>(() => MathTools.CornersToRect(new Vector3[3]));
    }

    [Fact]
    public void Powers_logs_and_small_vector_helpers()
    {
        Assert.Equal(1024f, MathTools.FPow(2, 10));
        Assert.Equal(1.5f, MathTools.FPow(1.5f, 1));
        Assert.Equal(1f, MathTools.FPow(7, 0));
        Assert.Equal(-27f, MathTools.FPow(-3, 3));
        Assert.Equal(new Vector2(0, 1), MathTools.Ortogonal(new Vector2(1, 0)));
        Assert.Equal(1f, MathTools.Ln(2.71828f), 5);
        Assert.Equal(new Vector2(2, 3), MathTools.Abs(new Vector2(-2, 3)));
        // Size 5 is half the view height, so 1000 pixels span 10 units, 0.01 each: (100, 200)
        // becomes (1, 2).
        Assert.Equal(new Vector2(1, 2), MathTools.OrthographicProjectionToWorldSpace(5, 1000, new Vector2(100, 200)));
        // The sign depends on operand order: 1 * 3 - 2 * 3 = -3.
        Assert.Equal(-3f, MathTools.PsuedoscalarMul(new Vector2(1, 2), new Vector2(3, 3)));
        Assert.Equal(MathF.E, MathTools.Exp(new Vector2(1, 0)).X, 5);
    }
}
