using System.Formats.Nrbf;
using System.Security.Cryptography;
using Nestward.Progress;
using Tarnwick.Security;

namespace Nestward.Tests.Progress;

public class SaveFileTests
{
    private static GameData SampleRecord()
    {
        var data = GameState.Defaults(LanguageCode.Russian);
        data.musicOn = false;
        for (int l = 0; l < GameState.num_levels; l++)
        {
            data.levelData[0, l] = new LevelData
            {
                hintActivationState = (HintActivationState)(l % 3),
                flyBonus = (uint)(l * 7 % 4),
                time = 10.5f + l,
                isPassed = l % 2 == 0,
            };
        }
        return data;
    }

    [Fact]
    public void Save_then_load_gives_an_equal_record_that_matches_its_signature()
    {
        using var world = new ProgressWorld();
        var saved = SampleRecord();
        SavingAndSigningTools.SaveResults(ref saved, world.Location);

        var loaded = default(GameData);
        Assert.True(SavingAndSigningTools.TryLoadResults(ref loaded, world.Location));
        Assert.Equal(saved, loaded);
        Assert.True(SavingAndSigningTools.CheckSignature(ref loaded, world.Location));
        Assert.False(File.Exists(world.Location.PendingPath));

        loaded.levelData[0, 29].flyBonus++;
        Assert.False(SavingAndSigningTools.CheckSignature(ref loaded, world.Location));
    }
}
