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
}
