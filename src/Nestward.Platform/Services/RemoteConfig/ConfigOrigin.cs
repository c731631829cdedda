namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>Where the values of a remote-configuration answer come from. The numbers are part of the contract.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched and nothing cached: every read gives its default.</summary>
    Default = 0,
    /// <summary>The fetch failed; the last good answer, kept in the cache folder, is used.</summary>
    Cached = 1,
    /// <summary>Fetched during this run.</summary>
    Remote = 2,
}
