namespace Nestward.Platform.Storage;

/// <summary>
/// Where the game keeps what it writes: the data folder (the save file) and the config folder
/// (the preferences store), and the log. Follows the XDG base directories; <c>NESTWARD_DATA_DIR</c>
/// puts all three in one folder, for tests and portable installs.
/// </summary>
public static class StoragePaths
{
    public const string AppFolderName = "nestward";
    public const string OverrideVariable = "NESTWARD_DATA_DIR";
    public const string DataHomeVariable = "XDG_DATA_HOME";
    public const string ConfigHomeVariable = "XDG_CONFIG_HOME";
    public const string StateHomeVariable = "XDG_STATE_HOME";
    public const string CacheHomeVariable = "XDG_CACHE_HOME";
    /// <summary>Under the override folder, what may be thrown away lives apart from saves.</summary>
    public const string CacheSubfolder = "cache";

    /// <summary>The data folder: the override, else $XDG_DATA_HOME/nestward, else ~/.local/share/nestward.</summary>
    public static string DataFolder(string? dataDirOverride = null) =>
        Resolve(dataDirOverride, DataHomeVariable, Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>The config folder: the override, else $XDG_CONFIG_HOME/nestward, else ~/.config/nestward.</summary>
    public static string ConfigFolder(string? dataDirOverride = null) =>
        Resolve(dataDirOverride, ConfigHomeVariable, ".config", Environment.SpecialFolder.ApplicationData);

    /// <summary>The log's folder: the override, else $XDG_STATE_HOME/nestward, else ~/.local/state/nestward.</summary>
    public static string LogFolder(string? dataDirOverride = null) =>
        Resolve(dataDirOverride, StateHomeVariable, Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData);

    /// <summary>
    /// The cache folder (things that can be made again): the override's "cache" subfolder, else
    /// $XDG_CACHE_HOME/nestward, else ~/.cache/nestward.
    /// </summary>
    public static string CacheFolder(string? dataDirOverride = null)
    {
        if (!string.IsNullOrEmpty(dataDirOverride)) return Path.Combine(Path.GetFullPath(dataDirOverride), CacheSubfolder);
        var env = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(env)) return Path.Combine(Path.GetFullPath(env), CacheSubfolder);
        return Resolve(null, CacheHomeVariable, ".cache", Environment.SpecialFolder.LocalApplicationData);
    }

    private static string Resolve(string? dataDirOverride, string xdgVariable, string homeRelative, Environment.SpecialFolder fallback)
    {
        if (!string.IsNullOrEmpty(dataDirOverride)) return Path.GetFullPath(dataDirOverride);
        var env = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        // Relative XDG values are invalid by the base-directory rules and must be ignored.
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, homeRelative, AppFolderName);
        // GetFolderPath answers "" for a folder that does not exist yet unless asked to create it;
        // an empty answer would put saves into the working folder.
        var special = Environment.GetFolderPath(fallback, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(special))
            throw new InvalidOperationException($"no home folder to keep saves in: set {OverrideVariable}");
        return Path.Combine(special, AppFolderName);
    }
}
