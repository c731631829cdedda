/*
 * Checks how StoragePaths picks the data, config and log folders from an explicit argument, an
 * override variable, three XDG variables and HOME. Each row sets the five environment variables,
 * asks for the three folders and compares the paths. The variables belong to the whole process, so
 * the test saves their values first and puts them back in a finally block.
 */
using Nestward.Platform.Storage;

namespace Nestward.Tests.Storage;

public class StoragePathsTests
{
    /// <summary>
    /// A variable the test writes has to be listed here, or its old value is not restored.
    /// </summary>
    private static readonly string[] Variables = { StoragePaths.OverrideVariable, StoragePaths.DataHomeVariable, StoragePaths.ConfigHomeVariable, StoragePaths.StateHomeVariable, "HOME" };

    /// <summary>
    /// The argument and the override are used as they stand, while "nestward" is appended below an
    /// XDG folder. Relative or empty XDG values count as unset: "relative/data" gives
    /// /h/.local/share/nestward.
    /// </summary>
    [Theory]
    // override var, XDG data, XDG config, XDG state, home, argument → data folder, config folder, log folder
    [InlineData(null, null, null, null, "/h", null, "/h/.local/share/nestward", "/h/.config/nestward", "/h/.local/state/nestward")]
    [InlineData(null, "/x/data", "/x/conf", "/x/state", "/h", null, "/x/data/nestward", "/x/conf/nestward", "/x/state/nestward")]
    [InlineData(null, "relative/data", "", "relative/state", "/h", null, "/h/.local/share/nestward", "/h/.config/nestward", "/h/.local/state/nestward")]
    [InlineData("/portable", "/x/data", "/x/conf", "/x/state", "/h", null, "/portable", "/portable", "/portable")]
    [InlineData("/portable", "/x/data", null, null, "/h", "/arg", "/arg", "/arg", "/arg")]
    public void Folders_follow_the_override_then_XDG_then_home(string? overrideDir, string? xdgData, string? xdgConfig, string? xdgState, string? home,
        string? argument, string expectedData, string expectedConfig, string expectedLog)
    {
        // A variable that was not set is saved as null, and writing null back removes it again.
        var saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(StoragePaths.OverrideVariable, overrideDir);
            Environment.SetEnvironmentVariable(StoragePaths.DataHomeVariable, xdgData);
            Environment.SetEnvironmentVariable(StoragePaths.ConfigHomeVariable, xdgConfig);
            Environment.SetEnvironmentVariable(StoragePaths.StateHomeVariable, xdgState);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expectedData, StoragePaths.DataFolder(argument));
            Assert.Equal(expectedConfig, StoragePaths.ConfigFolder(argument));
            Assert.Equal(expectedLog, StoragePaths.LogFolder(argument));
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}
