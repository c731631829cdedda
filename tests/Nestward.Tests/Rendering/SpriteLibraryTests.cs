using Nestward.Platform.Content;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

public class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// Only the left half of the 40×20 picture is filled, so the first and last pixels of a row
    /// tell a correct raster from a mirrored or stretched one.
    /// </summary>
    private const string RedSquare = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="20" height="20" fill="#ff0000"/></svg>""";
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own, which Dispose deletes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "nestward-art-" + Guid.NewGuid().ToString("N"));

    public SpriteLibraryTests() { Directory.CreateDirectory(Path.Combine(dir, "bug")); }
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Writes the root list and then opens the library, so a bad list throws from this call.
    /// Picture files must exist only by the time their sprite is used.
    /// </summary>
    private SpriteLibrary Library(string list, float scale = 1f)
    {
        File.WriteAllText(Path.Combine(dir, "sprites.yaml"), list);
        return new SpriteLibrary(dir, scale);
    }

    [Fact]
    public void ListsInSubfoldersJoinTheRootListAndANameIsListedOnceAcrossThem()
    {
        File.WriteAllText(Path.Combine(dir, "bug", "red.svg"), RedSquare);
        // File paths are relative to the art root even in a subfolder's list, hence bug/red.svg
        // and not red.svg.
        File.WriteAllText(Path.Combine(dir, "bug", "sprites.yaml"), "sprites:\n  - name: red2\n    file: bug/red.svg\n");
        var lib = Library("sprites:\n  - name: red\n    file: bug/red.svg\n");
        Assert.NotNull(lib.Get("red2"));
        Assert.NotNull(lib.Get("red"));

        File.WriteAllText(Path.Combine(dir, "bug", "sprites.yaml"), "sprites:\n  - name: red\n    file: bug/red.svg\n");
        var ex = Assert.Throws<ContentException>(() => Library("sprites:\n  - name: red\n    file: bug/red.svg\n"));
        // The duplicate is reported at the subfolder's entry, with the root list's entry counted
        // as the first.
        Assert.Contains("bug/sprites.yaml:2", ex.Message);
        Assert.Contains("listed twice", ex.Message);
    }

    [Theory]
    [InlineData(1f, 40, 20)]
    [InlineData(2f, 80, 40)]
    public void RasterisesAtTheScaleDrawnAndKeepsTheWorldSize(float scale, int texW, int texH)
    {
        File.WriteAllText(Path.Combine(dir, "bug", "red.svg"), RedSquare);
        var lib = Library("sprites:\n  - name: red\n    file: bug/red.svg\n    pixels_per_unit: 20\n    pivot: [0.5, 0]\n", scale);
        var s = lib.Get("red")!;
        Assert.Equal((texW, texH), (s.Texture.Width, s.Texture.Height));
        // The size comes from the SVG's own pixels and not the texture's: 40/20 by 20/20 is 2×1
        // units, also at scale 2 where the texture is 80×40.
        Assert.Equal(new System.Numerics.Vector2(2, 1), s.Size); // 40×20 SVG pixels at 20 per unit
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), s.Pivot);
        Assert.Same(s, lib.Get("red")); // cached for the run
        var px = s.Texture.Pixels;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);                          // top-left: the red square
        // Pixels are four bytes each with alpha last, so at scale 1 this reads byte 39 × 4 + 3 =
        // 159, the alpha of the top row's last pixel.
        Assert.Equal(0, px[(texW - 1) * 4 + 3]);                                      // top-right: transparent
    }

    [Theory]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n    colour: red\n", "sprites.yaml:4", "no field 'colour'")]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n    pivot: [1]\n", "sprites.yaml:4", "'pivot': expected a list of 2 numbers")]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n    pixels_per_unit: -3\n", "sprites.yaml:4", "'pixels_per_unit': -3 is out of range (it must be between 0.01 and 100000)")]
    [InlineData("sprites:\n  - file: a.svg\n", "sprites.yaml:2", "a sprite entry needs 'name'")]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n  - name: a\n    file: b.svg\n", "sprites.yaml:4", "listed twice")]
    public void BadListsNameTheFileLineAndField(string yaml, string where, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Library(yaml));
        // Messages show the path as content/art/ although the library was opened on a temporary
        // folder.
        Assert.Contains("content/art/" + where, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void MissingSvgFileIsAContentErrorWhenTheSpriteIsUsed()
    {
        var lib = Library("sprites:\n  - name: ghost\n    file: bug/ghost.svg\n");
        // A name in no list gives null, while a listed name whose file is missing throws.
        Assert.Null(lib.Get("nobody"));
        var ex = Assert.Throws<ContentException>(() => lib.Get("ghost"));
        Assert.Contains("sprite 'ghost': file 'bug/ghost.svg' does not exist", ex.Message);
    }

    /// <summary>Pictures of different sizes, so a texture handed out half made or swapped would show.</summary>
    private string PictureList(int count)
    {
        var list = new System.Text.StringBuilder("sprites:\n");
        for (int i = 0; i < count; i++)
        {
            // Both sides grow with i, from 20×30 for p0 to 97×63 for p11, and so do the radius and
            // the red part of the fill.
            File.WriteAllText(Path.Combine(dir, "bug", $"p{i}.svg"),
                $"""<svg xmlns="http://www.w3.org/2000/svg" width="{20 + 7 * i}" height="{30 + 3 * i}"><circle cx="10" cy="12" r="{5 + i}" fill="#{i * 20:x2}8040"/></svg>""");
            list.Append($"  - name: p{i}\n    file: bug/p{i}.svg\n");
        }
        return list.ToString();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_load_racing_the_preparation_ahead_gets_whole_textures_each_made_once(bool cacheWarm)
    {
        const int count = 12;
        var list = PictureList(count);
        var cacheFolder = Path.Combine(dir, "cache");
        if (cacheWarm)
        {
            // A separate library fills the cache folder, so the one under test starts with no
            // textures in memory but finds each picture on disk.
            var earlier = Library(list);
            earlier.Cache = new ArtCache(cacheFolder);
            earlier.Prefetch();
        }
        var lib = Library(list);
        lib.Cache = new ArtCache(cacheFolder);
        var names = Enumerable.Range(0, count).Select(i => "p" + i).ToArray();
        // The task is deliberately not awaited here, so the loads below compete with it.
        var ahead = lib.PrepareAhead(names);
        // The load comes at once, in the opposite order, while the workers are still at it.
        foreach (var name in names.Reverse())
        {
            var texture = lib.Get(name)!.Texture;
            // Rasterised straight from the file, past both library and cache, as the reference to
            // compare with.
            var fresh = SvgRasterizer.RasterizeFile(Path.Combine(dir, "bug", name + ".svg"), 1f);
            Assert.Equal((fresh.Width, fresh.Height), (texture.Width, texture.Height));
            Assert.Equal(fresh.Pixels, texture.Pixels);
        }
        await ahead.WaitAsync(TimeSpan.FromSeconds(30));
        // Hits and misses add up to 12 although the workers and the loop both wanted all 12
        // pictures, so each was looked up once. The counts belong to this new ArtCache and leave
        // out the earlier library's misses.
        Assert.Equal(cacheWarm ? (count, 0) : (0, count), (lib.Cache.Hits, lib.Cache.Misses));
        Assert.Equal(0, lib.Prefetch(names)); // nothing left to make
    }

    [Fact]
    public async Task A_broken_picture_prepared_ahead_is_still_reported_with_its_sprite_when_asked_for()
    {
        File.WriteAllText(Path.Combine(dir, "bug", "broken.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"");
        var lib = Library("sprites:\n  - name: broken\n    file: bug/broken.svg\n");
        lib.Cache = new ArtCache(Path.Combine(dir, "cache"));
        // The preparation finishes without throwing although the picture is broken; the error has
        // to wait for Get, which can name the sprite.
        await lib.PrepareAhead(["broken"]).WaitAsync(TimeSpan.FromSeconds(30));
        var ex = Assert.Throws<ContentException>(() => lib.Get("broken"));
        Assert.Contains("sprite 'broken'", ex.Message);
        Assert.Contains("not a readable SVG document", ex.Message);
    }

    [Fact]
    public void A_library_that_shows_nothing_prepares_nothing()
    {
        var lib = Library(PictureList(2));
        lib.DeferPixels = true;
        lib.Cache = new ArtCache(Path.Combine(dir, "cache"));
        // With pixels deferred there is no work to hand out, so the task is already complete on
        // return.
        Assert.True(lib.PrepareAhead(["p0", "p1"]).IsCompleted);
        Assert.Equal(0, lib.Prefetch(["p0", "p1"]));
        Assert.False(lib.Get("p0")!.Texture.IsPainted);
        // The cache folder is not even created, as no picture was stored.
        Assert.False(Directory.Exists(Path.Combine(dir, "cache")));
    }
}
