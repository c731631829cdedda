namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>
/// Where the remote configuration is fetched from. The URL is a setting (the preferences key
/// <see cref="UrlPreferenceKey"/>); there is none by default, and then nothing is fetched.
/// </summary>
public sealed class RemoteConfigSettings
{
    public const string UrlPreferenceKey = "remote_config.url";
    public const string CacheFileName = "remote_config.json";
    /// <summary>An answer larger than this is not a configuration; it is refused unread.</summary>
    public const int MaxResponseBytes = 64 * 1024;

    /// <summary>An absolute http or https URL, or null for none.</summary>
    public string? Url { get; set; }
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>The folder that keeps the last good answer; null keeps none.</summary>
    public string? CacheFolder { get; set; }
}
