using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

public class ArtListTests
{
    [Fact]
    public void EverySpriteOfTheRepositoryArtRasterises()
    {
        var art = Path.Combine(GameHost.FindContentRoot(), "art");
        if (!File.Exists(Path.Combine(art, SpriteLibrary.ListFileName))) return; // no art in this checkout yet
        var lib = new SpriteLibrary(art);
        Assert.NotEmpty(lib.Names);
        foreach (var name in lib.Names)
        {
            var s = lib.Get(name)!;
            Assert.True(s.Texture.Pixels.Any(b => b != 0), $"sprite '{name}' rasterised to nothing");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f / 3f)]
    public void Measuring_without_painting_gives_every_sprite_the_size_painting_gives(float scale)
    {
        // Headless runs measure art instead of painting it; a sprite of another size there would
        // make the game behave differently from the window.
        var art = Path.Combine(GameHost.FindContentRoot(), "art");
        var painted = new SpriteLibrary(art, scale);
        var measured = new SpriteLibrary(art, scale) { DeferPixels = true };
        foreach (var name in painted.Names)
        {
            var p = painted.Get(name)!.Texture;
            var m = measured.Get(name)!.Texture;
            Assert.Equal((p.Width, p.Height), (m.Width, m.Height));
        }
    }
}
