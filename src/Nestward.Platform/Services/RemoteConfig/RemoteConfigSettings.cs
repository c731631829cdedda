namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>
/// Where the remote configuration is fetched from. The URL is a setting (the preferences key
/// <see cref="UrlPreferenceKey"/>); there is none by default, and then nothing is fetched.
/// </summary>
public sealed class RemoteConfigSettings
{
    public const string UrlPreferenceKey = "remote_config.url";
    public const string CacheFileName = "remote_config.json";
    /// <summary>An answer larger than this is not a configuration; reading stops there and it is refused.</summary>
    public const int MaxResponseBytes = 64 * 1024;
    /// <summary>Redirects followed, each to the same scheme and host; one more is a failed fetch.</summary>
    public const int MaxRedirects = 3;

    /// <summary>An absolute http or https URL, or null for none.</summary>
    public string? Url { get; set; }
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>The folder that keeps the last good answer; null keeps none.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>
    /// The settings the game reads, each a whole number in its range. An answer or a cached file
    /// where one of them has another type or is out of range is refused as a whole, so the last
    /// good values stay; keys not declared here are not kept.
    /// </summary>
    public Dictionary<string, RemoteIntRange> Ints { get; } = new(StringComparer.Ordinal);
}
