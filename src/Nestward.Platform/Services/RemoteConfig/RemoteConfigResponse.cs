namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>The outcome of one fetch: where the values come from and a status line saying why.</summary>
public sealed record RemoteConfigResponse(ConfigOrigin Origin, string Status);
