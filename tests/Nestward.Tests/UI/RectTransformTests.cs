using System.Numerics;
using Nestward.Platform.UI;

namespace Nestward.Tests.UI;

public class RectTransformTests
{
    private const float Tolerance = 0.01f;

    public static TheoryData<int, int, float> Screens => new()
    {
        { 1920, 1080, 1f },    // the reference size
        { 960, 540, 0.5f },    // half of it: everything scales with the screen
        { 3840, 2160, 2f },
    };

    private static void AssertCorners(Vector2[] expected, RectTransform rt)
    {
        var actual = new Vector2[4];
        rt.GetScreenCorners(actual);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < Tolerance, $"corner {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    private static Vector2[] Scaled(float k, params Vector2[] canvasCorners) => canvasCorners.Select(c => c * k).ToArray();

    [Theory]
    [MemberData(nameof(Screens))]
    public void CornerAnchoredRectangleIsInBottomLeftOriginPixels(int w, int h, float k)
    {
        var f = new UiFixture(w, h);
        // Anchored to the bottom-right corner, pivot bottom-right, moved 140 left and up.
        var o = f.Panel("B", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-140, 140), new Vector2(420, 140));
        AssertCorners(Scaled(k, new(1360, 140), new(1360, 280), new(1780, 280), new(1780, 140)), o.GetComponent<RectTransform>()!);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void StretchedChildFollowsItsParentAndPivot(int w, int h, float k)
    {
        var f = new UiFixture(w, h);
        // Parent: 1000×400 with its top edge 30 below the screen's top, centred.
        var parent = f.Panel("Top", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1000, 400));
        // Child: the upper half of the parent, 40 narrower, pivot at its bottom-left, moved 10 right.
        var child = f.Panel("Half", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0), new Vector2(10, 0), new Vector2(-40, 0), parent);
        // Parent spans x 460..1460, y 650..1050; the child's region is y 850..1050, x 460..1460. Its
        // width is 1000 - 40; the pivot sits at the region's left edge plus 10, so all the shrink is on the right.
        AssertCorners(Scaled(k, new(470, 850), new(470, 1050), new(1430, 1050), new(1430, 850)), child.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void ScaleAndRotationTurnAboutThePivot()
    {
        var f = new UiFixture();
        var o = f.Panel("P", Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 100));
        o.Transform.LocalScale = new Vector2(2, 2);
        AssertCorners(new Vector2[] { new(100, 100), new(100, 300), new(500, 300), new(500, 100) }, o.GetComponent<RectTransform>()!);
        o.Transform.LocalScale = Vector2.One;
        o.Transform.LocalRotation = 90; // counter-clockwise about the bottom-left pivot
        AssertCorners(new Vector2[] { new(100, 100), new(0, 100), new(0, 300), new(100, 300) }, o.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void ScalerBlendsWidthAndHeightInLogSpace()
    {
        // A 4:3 screen: width ratio 1024/1920, height ratio 768/1080, match 0.5 takes their geometric mean.
        var f = new UiFixture(1024, 768);
        float expected = MathF.Sqrt(1024f / 1920f * (768f / 1080f));
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        var full = f.Panel("Full", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        AssertCorners(new Vector2[] { new(0, 0), new(0, 768), new(1024, 768), new(1024, 0) }, full.GetComponent<RectTransform>()!);
    }

    [Theory]
    [InlineData(100, 100, true)]     // bottom-left corner: inside
    [InlineData(299.9f, 199.9f, true)]
    [InlineData(300, 150, false)]    // right edge: outside
    [InlineData(200, 200, false)]    // top edge: outside
    [InlineData(99.9f, 150, false)]
    public void ContainsTakesLeftAndBottomEdgesOnly(float x, float y, bool inside)
    {
        var f = new UiFixture();
        var o = f.Panel("P", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        Assert.Equal(inside, o.GetComponent<RectTransform>()!.ContainsScreenPoint(new Vector2(x, y)));
    }
}
