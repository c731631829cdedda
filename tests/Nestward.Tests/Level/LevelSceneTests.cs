/*
 * Reads scene names into chamber and level indices that count from 0 and turns them back into
 * names; chamber_2_level_7 becomes (1, 6). A row with -1 expects the name to be refused, as with
 * chamber 0, trailing letters or null.
 */
using Nestward.Level;

namespace Nestward.Tests.Level;

public sealed class LevelSceneTests
{
    [Theory]
    [InlineData("chamber_1_level_1", 0, 0)]
    [InlineData("chamber_1_level_30", 0, 29)]
    [InlineData("chamber_2_level_7", 1, 6)]
    [InlineData("chamber_1_menu", -1, -1)]
    [InlineData("main_menu", -1, -1)]
    [InlineData("chamber_0_level_3", -1, -1)]
    [InlineData("chamber_1_level_", -1, -1)]
    [InlineData("chamber_1_level_3x", -1, -1)]
    [InlineData("chamber_-1_level_3", -1, -1)]
    [InlineData("fixture", -1, -1)]
    [InlineData(null, -1, -1)]
    public void A_level_name_reads_back_to_its_indices_and_anything_else_is_no_level(string? name, int chamber, int level)
    {
        bool isLevel = LevelScene.TryParse(name, out var scene);
        Assert.Equal(chamber >= 0, isLevel);
        if (!isLevel) return;
        Assert.Equal(new LevelScene(chamber, level), scene);
        Assert.Equal(name, scene.Name);
    }
}
