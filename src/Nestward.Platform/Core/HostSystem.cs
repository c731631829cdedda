namespace Nestward.Platform.Core;

/// <summary>
/// The desktop system the game runs on, as far as its conventions differ: where a program keeps
/// its files and where fonts are installed. Resolvers take it as a parameter so each system's
/// answer can be checked on any machine.
/// </summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

public static class HostSystems
{
    /// <summary>The system this process runs on; every Unix other than macOS follows the Linux conventions.</summary>
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;
}
