/*
 * Pins down where the game keeps its data, config, log and cache folders, and what it says when it
 * can find no place for them. The first class changes the real environment variables of the
 * process and restores them afterwards. The second passes a made-up StorageEnvironment to Resolve
 * and Problem, so the rules of Windows, macOS and Linux can all be checked on one machine. In
 * both, an explicit argument wins over the override variable, which wins over the system's own
 * folders.
 */
using Nestward.Platform.Storage;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Storage;

[Collection(Serial.Name)]
public class StoragePathsTests
{
    /// <summary>
    /// Every variable the test sets must be listed here, because only these are saved and restored.
    /// </summary>
    private static readonly string[] Variables = { StoragePaths.OverrideVariable, StoragePaths.DataHomeVariable, StoragePaths.ConfigHomeVariable, StoragePaths.StateHomeVariable, "HOME" };

    /// <summary>
    /// The third case shows that a relative or empty XDG value counts as unset. XDG and home
    /// folders get "nestward" appended, while an override or argument is used exactly as given and
    /// serves all three kinds.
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
        // Environment variables belong to the whole process, so their values are taken before the
        // first change. A variable that was not set is saved as null.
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
            // Runs even when an assertion fails, and setting null removes a variable that did not
            // exist before.
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}

[Collection(Serial.Name)]
public class StoragePathsPerSystemTests
{
    /// <summary>
    /// Builds a fake system from "NAME=value" pairs separated by semicolons. Each pair is cut at
    /// its first "=", so a value may contain more of them but never a semicolon. A name not listed
    /// reads as null, and the only folder that can exist is the account's home. Inside this class
    /// the name hides System.Environment.
    /// </summary>
    private static StorageEnvironment Environment(HostSystem system, string variables, string? accountHome = "/account", bool accountHomeExists = true)
    {
        var values = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return new StorageEnvironment(system, name => values.GetValueOrDefault(name), () => accountHome, path => accountHomeExists && path == accountHome);
    }

    /// <summary>
    /// Windows takes LOCALAPPDATA, or else builds it from USERPROFILE, without doubling a trailing
    /// backslash. macOS and Linux take HOME, or else the account's home, and on Linux an XDG
    /// variable replaces its own folder only. Variables of another system are ignored. The
    /// separators follow the system passed in, not the one running the test.
    /// </summary>
    [Theory]
    // system, variables → data, config, log, cache
    [InlineData(HostSystem.Windows, @"LOCALAPPDATA=C:\Users\ann\AppData\Local;HOME=/ignored;XDG_DATA_HOME=/ignored",
        @"C:\Users\ann\AppData\Local\Nestward\Save", @"C:\Users\ann\AppData\Local\Nestward\Preferences",
        @"C:\Users\ann\AppData\Local\Nestward\Logs", @"C:\Users\ann\AppData\Local\Nestward\Cache")]
    [InlineData(HostSystem.Windows, @"USERPROFILE=D:\Profiles\ann\",
        @"D:\Profiles\ann\AppData\Local\Nestward\Save", @"D:\Profiles\ann\AppData\Local\Nestward\Preferences",
        @"D:\Profiles\ann\AppData\Local\Nestward\Logs", @"D:\Profiles\ann\AppData\Local\Nestward\Cache")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/ignored",
        "/Users/ann/Library/Application Support/Nestward/Save", "/Users/ann/Library/Application Support/Nestward/Preferences",
        "/Users/ann/Library/Application Support/Nestward/Logs", "/Users/ann/Library/Caches/Nestward")]
    [InlineData(HostSystem.MacOS, "", "/account/Library/Application Support/Nestward/Save", "/account/Library/Application Support/Nestward/Preferences",
        "/account/Library/Application Support/Nestward/Logs", "/account/Library/Caches/Nestward")]
    [InlineData(HostSystem.Linux, "HOME=/home/ann;XDG_CACHE_HOME=/x/cache;LOCALAPPDATA=C:\\ignored",
        "/home/ann/.local/share/nestward", "/home/ann/.config/nestward", "/home/ann/.local/state/nestward", "/x/cache/nestward")]
    [InlineData(HostSystem.Linux, "", "/account/.local/share/nestward", "/account/.config/nestward", "/account/.local/state/nestward", "/account/.cache/nestward")]
    public void Each_system_keeps_its_folders_where_its_programs_do(HostSystem system, string variables, string data, string config, string log, string cache)
    {
        var env = Environment(system, variables);
        Assert.Equal(new[] { data, config, log, cache },
            new[] { StoragePaths.Kind.Data, StoragePaths.Kind.Config, StoragePaths.Kind.Log, StoragePaths.Kind.Cache }.Select(k => StoragePaths.Resolve(k, env)));
        // Null means that no problem was found, which includes the cases where only the account's
        // home is known.
        Assert.Null(StoragePaths.Problem(env));
    }

    [Theory]
    [InlineData(HostSystem.Linux)]
    [InlineData(HostSystem.MacOS)]
    [InlineData(HostSystem.Windows)]
    public void The_override_holds_everything_on_every_system(HostSystem system)
    {
        // With no account home at all, the override must be enough by itself, even beside other
        // variables that are set.
        var env = Environment(system, "NESTWARD_DATA_DIR=/portable;LOCALAPPDATA=C:\\x;HOME=/h", accountHome: null);
        foreach (var kind in new[] { StoragePaths.Kind.Data, StoragePaths.Kind.Config, StoragePaths.Kind.Log })
            Assert.Equal("/portable", StoragePaths.Resolve(kind, env));
        // The cache gets a subfolder of its own, unlike the other three kinds, which share the
        // override folder directly.
        Assert.Equal("/portable/cache", StoragePaths.Resolve(StoragePaths.Kind.Cache, env));
        Assert.Equal("/arg", StoragePaths.Resolve(StoragePaths.Kind.Data, env, "/arg"));
    }

    [Theory]
    // system, account home, whether it exists, variables → what the one line names
    [InlineData(HostSystem.Linux, "/nonexistent", false, "", "the account's home /nonexistent does not exist")]
    [InlineData(HostSystem.Linux, "", false, "", "the account has none")]
    [InlineData(HostSystem.MacOS, "/nonexistent", false, "", "the account's home /nonexistent does not exist")]
    [InlineData(HostSystem.Windows, "", false, "", "neither LOCALAPPDATA nor USERPROFILE is set")]
    // XDG folders for all four kinds need no home at all.
    [InlineData(HostSystem.Linux, "/nonexistent", false, "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c;XDG_STATE_HOME=/s;XDG_CACHE_HOME=/k", null)]
    public void Without_a_usable_home_the_start_names_what_to_set(HostSystem system, string accountHome, bool exists, string variables, string? reason)
    {
        // The problem depends on the environment alone, so it can be reported before any folder is
        // resolved or created.
        var problem = StoragePaths.Problem(Environment(system, variables, accountHome, exists));
        if (reason == null) { Assert.Null(problem); return; }
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        // Whatever the reason, the message must end with the remedy, and the check below keeps it
        // to a single line.
        Assert.EndsWith("set NESTWARD_DATA_DIR to a folder the game may write", problem);
        Assert.DoesNotContain('\n', problem);
    }
}
