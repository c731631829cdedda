using System.Numerics;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // window,       scale,     bars: x, y
    [InlineData(1280, 720, 2f / 3f, 0, 0)]
    [InlineData(1024, 768, 1024f / 1920f, 0, 96)]     // 4:3: bars above and below
    [InlineData(2000, 1080, 1f, 40, 0)]               // wider: bars on the sides
    public void FitsTheVirtualScreenKeepingItsAspect(int w, int h, float scale, float offX, float offY)
    {
        var lb = new Letterbox(w, h, 1920, 1080);
        Assert.Equal(scale, lb.Scale, 5);
        Assert.Equal(offX, lb.OffsetX, 3);
        Assert.Equal(offY, lb.OffsetY, 3);
    }

    [Theory]
    [InlineData(0, 96, 0, 1080)]          // top-left of the picture: y up puts it at the top
    [InlineData(1024, 672, 1920, 0)]      // bottom-right of the picture
    [InlineData(512, 384, 960, 540)]      // centre
    public void MapsWindowPixelsToVirtualPixelsWithYUp(float wx, float wy, float vx, float vy)
    {
        var lb = new Letterbox(1024, 768, 1920, 1080);
        var v = lb.WindowToVirtual(new Vector2(wx, wy));
        Assert.True(Vector2.Distance(new Vector2(vx, vy), v) < 0.01f, $"got {v}");
        Assert.True(Vector2.Distance(new Vector2(wx, wy), lb.VirtualToWindow(v)) < 0.01f);
    }
}
