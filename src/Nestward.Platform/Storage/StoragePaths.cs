using Nestward.Platform.Core;

namespace Nestward.Platform.Storage;

/// <summary>
/// Where the game keeps what it writes: the data folder (the save file), the config folder (the
/// preferences store, with the save's signature), the log's folder and the cache. Each system by
/// its own conventions:
/// <list type="bullet">
/// <item>Linux and other Unix: the XDG base directories (~/.local/share, ~/.config, ~/.local/state, ~/.cache).</item>
/// <item>Windows: Save, Preferences, Logs and Cache side by side in %LOCALAPPDATA%\Nestward.</item>
/// <item>macOS: Save, Preferences and Logs in ~/Library/Application Support/Nestward, the cache in ~/Library/Caches/Nestward.</item>
/// </list>
/// <c>NESTWARD_DATA_DIR</c> puts the save, the preferences and the log in one folder and the
/// cache in its "cache" subfolder, on every system, for tests and portable installs.
/// </summary>
public static class StoragePaths
{
    public enum Kind { Data, Config, Log, Cache }

    public const string AppFolderName = "nestward";
    /// <summary>Windows and macOS name a program's folders as the program is called.</summary>
    public const string DisplayFolderName = "Nestward";
    public const string OverrideVariable = "NESTWARD_DATA_DIR";
    public const string DataHomeVariable = "XDG_DATA_HOME";
    public const string ConfigHomeVariable = "XDG_CONFIG_HOME";
    public const string StateHomeVariable = "XDG_STATE_HOME";
    public const string CacheHomeVariable = "XDG_CACHE_HOME";
    public const string HomeVariable = "HOME";
    public const string LocalAppDataVariable = "LOCALAPPDATA";
    public const string UserProfileVariable = "USERPROFILE";
    /// <summary>Under the override folder, what may be thrown away lives apart from saves.</summary>
    public const string CacheSubfolder = "cache";

    /// <summary>The data folder: the override, else the system's (see the class summary).</summary>
    public static string DataFolder(string? dataDirOverride = null) => Resolve(Kind.Data, StorageEnvironment.Current, dataDirOverride);

    /// <summary>The config folder: the override, else the system's.</summary>
    public static string ConfigFolder(string? dataDirOverride = null) => Resolve(Kind.Config, StorageEnvironment.Current, dataDirOverride);

    /// <summary>The log's folder: the override, else the system's.</summary>
    public static string LogFolder(string? dataDirOverride = null) => Resolve(Kind.Log, StorageEnvironment.Current, dataDirOverride);

    /// <summary>The cache folder (things that can be made again): the override's "cache" subfolder, else the system's.</summary>
    public static string CacheFolder(string? dataDirOverride = null) => Resolve(Kind.Cache, StorageEnvironment.Current, dataDirOverride);

    /// <summary>
    /// Null when every folder can be chosen, else the one line that says what to set. Checked
    /// first at start, before the log, which lives in one of them, can say anything.
    /// </summary>
    public static string? Problem(StorageEnvironment environment)
    {
        try
        {
            foreach (var kind in Enum.GetValues<Kind>()) Resolve(kind, environment);
            return null;
        }
        catch (StorageUnavailableException e)
        {
            return e.Message;
        }
    }

    /// <summary>The folder of that kind in the given environment; throws <see cref="StorageUnavailableException"/> when none can be had.</summary>
    public static string Resolve(Kind kind, StorageEnvironment environment, string? dataDirOverride = null)
    {
        var portable = !string.IsNullOrEmpty(dataDirOverride) ? dataDirOverride : environment.Variable(OverrideVariable);
        if (!string.IsNullOrEmpty(portable))
        {
            var root = Path.GetFullPath(portable);
            return kind == Kind.Cache ? Path.Combine(root, CacheSubfolder) : root;
        }
        return environment.System switch
        {
            HostSystem.Windows => WindowsFolder(kind, environment),
            HostSystem.MacOS => MacFolder(kind, environment),
            _ => XdgFolder(kind, environment),
        };
    }

    private static string XdgFolder(Kind kind, StorageEnvironment environment)
    {
        var (variable, homeRelative) = kind switch
        {
            Kind.Data => (DataHomeVariable, ".local/share"),
            Kind.Config => (ConfigHomeVariable, ".config"),
            Kind.Log => (StateHomeVariable, ".local/state"),
            _ => (CacheHomeVariable, ".cache"),
        };
        // Relative XDG values are invalid by the base-directory rules and must be ignored.
        var xdg = environment.Variable(variable);
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return Join('/', xdg, AppFolderName);
        return Join('/', UnixHome(environment), homeRelative, AppFolderName);
    }

    private static string MacFolder(Kind kind, StorageEnvironment environment)
    {
        var home = UnixHome(environment);
        if (kind == Kind.Cache) return Join('/', home, "Library/Caches", DisplayFolderName);
        return Join('/', home, "Library/Application Support", DisplayFolderName, Subfolder(kind));
    }

    private static string WindowsFolder(Kind kind, StorageEnvironment environment)
    {
        var local = environment.Variable(LocalAppDataVariable);
        if (string.IsNullOrEmpty(local))
        {
            var profile = environment.Variable(UserProfileVariable);
            if (string.IsNullOrEmpty(profile)) profile = environment.AccountHome();
            if (string.IsNullOrEmpty(profile))
                throw new StorageUnavailableException(
                    $"no folder to keep saves in: neither {LocalAppDataVariable} nor {UserProfileVariable} is set; set {OverrideVariable} to a folder the game may write");
            local = Join('\\', profile, "AppData", "Local");
        }
        return Join('\\', local, DisplayFolderName, Subfolder(kind));
    }

    private static string Subfolder(Kind kind) => kind switch
    {
        Kind.Data => "Save",
        Kind.Config => "Preferences",
        Kind.Log => "Logs",
        _ => "Cache",
    };

    /// <summary>HOME, else the account's home, which must exist: saves are never put in a folder that is not there, nor in the working folder.</summary>
    private static string UnixHome(StorageEnvironment environment)
    {
        var home = environment.Variable(HomeVariable);
        if (!string.IsNullOrEmpty(home)) return home;
        var account = environment.AccountHome();
        if (!string.IsNullOrEmpty(account) && environment.DirectoryExists(account)) return account;
        var why = string.IsNullOrEmpty(account) ? "the account has none" : $"the account's home {account} does not exist";
        throw new StorageUnavailableException(
            $"no home folder to keep saves in ({HomeVariable} is not set and {why}): set {OverrideVariable} to a folder the game may write");
    }

    private static string Join(char separator, params string[] parts)
    {
        var joined = parts[0].TrimEnd(separator);
        for (int i = 1; i < parts.Length; i++) joined += separator + parts[i];
        return joined;
    }
}
