using Nestward.Platform.Content;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

public class SpriteLibraryTests : IDisposable
{
    private const string RedSquare = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="20" height="20" fill="#ff0000"/></svg>""";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "nestward-art-" + Guid.NewGuid().ToString("N"));

    public SpriteLibraryTests() { Directory.CreateDirectory(Path.Combine(dir, "bug")); }
    public void Dispose() => Directory.Delete(dir, true);

    private SpriteLibrary Library(string list, float scale = 1f)
    {
        File.WriteAllText(Path.Combine(dir, "sprites.yaml"), list);
        return new SpriteLibrary(dir, scale);
    }

    [Fact]
    public void ListsInSubfoldersJoinTheRootListAndANameIsListedOnceAcrossThem()
    {
        File.WriteAllText(Path.Combine(dir, "bug", "red.svg"), RedSquare);
        File.WriteAllText(Path.Combine(dir, "bug", "sprites.yaml"), "sprites:\n  - name: red2\n    file: bug/red.svg\n");
        var lib = Library("sprites:\n  - name: red\n    file: bug/red.svg\n");
        Assert.NotNull(lib.Get("red2"));
        Assert.NotNull(lib.Get("red"));

        File.WriteAllText(Path.Combine(dir, "bug", "sprites.yaml"), "sprites:\n  - name: red\n    file: bug/red.svg\n");
        var ex = Assert.Throws<ContentException>(() => Library("sprites:\n  - name: red\n    file: bug/red.svg\n"));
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
        Assert.Equal(new System.Numerics.Vector2(2, 1), s.Size); // 40×20 SVG pixels at 20 per unit
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), s.Pivot);
        Assert.Same(s, lib.Get("red")); // cached for the run
        var px = s.Texture.Pixels;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);                          // top-left: the red square
        Assert.Equal(0, px[(texW - 1) * 4 + 3]);                                      // top-right: transparent
    }

    [Theory]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n    colour: red\n", "sprites.yaml:4", "no field 'colour'")]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n    pivot: [1]\n", "sprites.yaml:4", "'pivot': expected a list of 2 numbers")]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n    pixels_per_unit: -3\n", "sprites.yaml:4", "'pixels_per_unit': -3 is out of range (it must be greater than 0)")]
    [InlineData("sprites:\n  - file: a.svg\n", "sprites.yaml:2", "a sprite entry needs 'name'")]
    [InlineData("sprites:\n  - name: a\n    file: a.svg\n  - name: a\n    file: b.svg\n", "sprites.yaml:4", "listed twice")]
    public void BadListsNameTheFileLineAndField(string yaml, string where, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Library(yaml));
        Assert.Contains("content/art/" + where, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void MissingSvgFileIsAContentErrorWhenTheSpriteIsUsed()
    {
        var lib = Library("sprites:\n  - name: ghost\n    file: bug/ghost.svg\n");
        Assert.Null(lib.Get("nobody"));
        var ex = Assert.Throws<ContentException>(() => lib.Get("ghost"));
        Assert.Contains("sprite 'ghost': file 'bug/ghost.svg' does not exist", ex.Message);
    }
}
