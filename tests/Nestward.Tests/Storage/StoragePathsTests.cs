using Nestward.Platform.Storage;

namespace Nestward.Tests.Storage;

public class StoragePathsTests
{
    private static readonly string[] Variables = { StoragePaths.OverrideVariable, StoragePaths.DataHomeVariable, StoragePaths.ConfigHomeVariable, "HOME" };

    [Theory]
    // override var, XDG data, XDG config, home, argument → data folder, config folder
    [InlineData(null, null, null, "/h", null, "/h/.local/share/nestward", "/h/.config/nestward")]
    [InlineData(null, "/x/data", "/x/conf", "/h", null, "/x/data/nestward", "/x/conf/nestward")]
    [InlineData(null, "relative/data", "", "/h", null, "/h/.local/share/nestward", "/h/.config/nestward")]
    [InlineData("/portable", "/x/data", "/x/conf", "/h", null, "/portable", "/portable")]
    [InlineData("/portable", "/x/data", null, "/h", "/arg", "/arg", "/arg")]
    public void Folders_follow_the_override_then_XDG_then_home(string? overrideDir, string? xdgData, string? xdgConfig, string? home,
        string? argument, string expectedData, string expectedConfig)
    {
        var saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(StoragePaths.OverrideVariable, overrideDir);
            Environment.SetEnvironmentVariable(StoragePaths.DataHomeVariable, xdgData);
            Environment.SetEnvironmentVariable(StoragePaths.ConfigHomeVariable, xdgConfig);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expectedData, StoragePaths.DataFolder(argument));
            Assert.Equal(expectedConfig, StoragePaths.ConfigFolder(argument));
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
