using Nestward.Platform.Core;

namespace Nestward.Platform.Storage;

/// <summary>
/// What the folder choice depends on: the system's conventions, the environment's variables,
/// the account's home as the system records it, and whether a folder exists. The process's own
/// is <see cref="Current"/>; tests give another system or environment.
/// </summary>
public sealed record StorageEnvironment(
    HostSystem System,
    Func<string, string?> Variable,
    Func<string?> AccountHome,
    Func<string, bool> DirectoryExists)
{
    public static StorageEnvironment Current => new(
        HostSystems.Current,
        Environment.GetEnvironmentVariable,
        // With HOME unset, .NET answers with the account's home from the user database.
        () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Directory.Exists);
}
