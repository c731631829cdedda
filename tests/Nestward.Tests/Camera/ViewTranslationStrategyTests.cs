/*
 * Checks how camera zones judge a point: whether it is within the inner and outer limits, how
 * strongly the zone pulls, and where it aims the view. Zone places one strategy component in a
 * small scene built in code, and the tests then query it directly without stepping the game. Each
 * test owns its host, and a zone is used only while that host lives.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Camera;

public sealed class ViewTranslationStrategyTests
{
    /// <summary>
    /// Builds a scene holding one object with the wanted placement and returns its component. The
    /// build callback must have run by the time LoadSceneFrom returns, since zone is assigned only
    /// there.
    /// </summary>
    private static T Zone<T>(Platform.Hosting.GameHost host, Vector2 at, float rotation = 0, float scale = 1) where T : BaseViewTranslationStrategy, new()
    {
        T? zone = null;
        host.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            var o = new SceneObject("Zone");
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.Transform.LocalRotation = rotation;
            o.Transform.LocalScale = new Vector2(scale);
            zone = o.AddComponent<T>();
        });
        return zone!;
    }

    /// <summary>
    /// The limits are 3 and 7, both strict: a distance of exactly 3 is already outside the inner
    /// one, and 7 outside the outer one. Between them the weight falls linearly, so 5 gives (7 - 5)
    /// / 4 = 0.5 and 6.9 gives 0.1 / 4 = 0.025. NaN marks rows whose weight is not checked.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true, true, float.NaN)]
    [InlineData(3f, false, true, 1f)]
    [InlineData(5f, false, true, 0.5f)]
    [InlineData(6.9f, false, true, 0.025f)]
    [InlineData(7f, false, false, float.NaN)]
    public void View_on_object_weighs_by_distance(float d, bool inner, bool outer, float coeff)
    {
        using var host = Hosts.Create();
        var z = Zone<ViewOnObjectScript>(host, new Vector2(10, 4));
        var bug = new Vector2(10 + d, 4);
        Assert.Equal(inner, z.InsideInnerRadius(bug));
        Assert.Equal(outer, z.InsideOuterRadius(bug));
        if (!float.IsNaN(coeff)) Assert.Equal(coeff, z.GetCoeff(bug), 4);
        Assert.Equal(new Vector2(10, 4), z.GetPosition(bug));
    }

    [Fact]
    public void View_line_aims_ahead_along_its_axis_and_measures_from_its_core_rectangle()
    {
        using var host = Hosts.Create();
        var z = Zone<ViewLineTranslationScript>(host, new Vector2(0, 0));
        Assert.Equal(0f, z.CountDist(new Vector2(2, 0.5f)));
        Assert.True(z.InsideInnerRadius(new Vector2(2, 0.5f)));
        // The aim is the point itself moved 5 along the axis, 2 + 5 = 7, with y kept.
        Assert.Equal(new Vector2(7, 0.5f), z.GetPosition(new Vector2(2, 0.5f)));
        // 2.5 local units beyond the side: halfway between the limits 1 and 4.
        Assert.Equal(0.5f, z.GetCoeff(new Vector2(5f, 0)), 4);
    }

    [Fact]
    public void A_rotated_line_aims_backwards_and_a_scaled_one_grows_its_limits_but_not_its_offset()
    {
        using var host = Hosts.Create();
        var turned = Zone<ViewLineTranslationScript>(host, Vector2.Zero, rotation: 180);
        // Half a turn reverses the offset, so x is 1 - 5 = -4. Decimals are limited because the
        // rotation is computed in floats.
        var aim = turned.GetPosition(new Vector2(1, 1));
        Assert.Equal(-4f, aim.X, 4);
        Assert.Equal(1f, aim.Y, 4);

        var big = Zone<ViewLineTranslationScript>(host, Vector2.Zero, scale: 2);
        Assert.Equal(0f, big.CountDist(new Vector2(4.9f, 1.9f)));       // core is 10 x 4 in world units
        // The core ends at x = 5, and 7 - 5 = 2 world units are divided by the scale 2. Limits of
        // 1 and 4 local units therefore reach 2 and 8 world units here.
        Assert.Equal(1f, big.CountDist(new Vector2(7f, 0)), 4);          // 2 world units beyond = 1 local unit
        Assert.Equal(new Vector2(5, 0), big.GetPosition(Vector2.Zero));  // offset stays 5 world units
    }
}
