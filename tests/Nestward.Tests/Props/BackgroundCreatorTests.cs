/*
 * Checks how BackgroundCreator fills a horizontal span with copies of a template, and that it
 * rejects an unusable width while the scene loads. The copies become children of the creator's
 * object and are read back from there.
 */
using Nestward.Platform.Content;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

public sealed class BackgroundCreatorTests
{
    private static string Scene(float start, float end, string width, bool useY) => $$"""
        objects:
          - name: Wall
            position: [100, 2]
            components:
              - BackgroundCreator: { room_sprite: tile, start_unit: {{start}}, end_unit: {{end}}, sprite_width: {{width}}, use_y: {{(useY ? "true" : "false")}}, sprite_y: 0.5 }
        """;

    /// <summary>
    /// The first centre is start plus half a width, and copies follow while their left edge is
    /// before the end: for 0 to 10 at width 3 the last begins at 9 and overshoots to 12. An empty
    /// or reversed span gives none, so its y value is not compared with anything.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "3", false, "1.5 4.5 7.5 10.5", 7f)]
    [InlineData(-4f, 4f, "4", true, "-2 2", 2.5f)]
    [InlineData(0f, 0.1f, "4", false, "2", 7f)]
    [InlineData(5f, 5f, "1", false, "", 0f)]
    [InlineData(5f, 2f, "1", false, "", 0f)]
    public void It_covers_the_span_with_copies_centred_a_width_apart(float start, float end, string width, bool useY, string xs, float y)
    {
        using var host = Hosts.Create();
        host.AddTemplate("tile", "name: Tile\nposition: [0, 7, 3]\ncomponents: [SpriteRenderer]\n");
        host.LoadSceneFromYaml(Scene(start, end, width, useY));
        host.Step();
        var tiles = host.Find("Wall").Transform.Children;
        Assert.Equal(xs, string.Join(' ', tiles.Select(t => t.Position.X.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // With use_y the height is the wall's 2 plus sprite_y 0.5; otherwise the template's own 7
        // stays. The x values ignore the wall's x of 100.
        Assert.All(tiles, t => Assert.Equal(y, t.Position.Y, 4));
        Assert.All(tiles, t => Assert.Equal(3f, t.Position.Z));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    public void A_width_of_zero_or_less_is_a_content_error_naming_the_field(string width)
    {
        using var host = Hosts.Create();
        host.AddTemplate("tile", "name: Tile\ncomponents: [SpriteRenderer]\n");
        host.Content.AddInlineScene("bad", Scene(0, 10, width, false));
        var e = Assert.Throws<ContentException>(() => host.LoadScene("bad"));
        Assert.Contains("BackgroundCreator.sprite_width", e.Problem);
    }
}
