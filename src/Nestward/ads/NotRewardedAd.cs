using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Services.Ads;
using Nestward.Platform.Services.RemoteConfig;

namespace Nestward.Ads;

/// <summary>
/// Counts level loads and shows the interstitial card once enough have passed since the last one
/// watched to the end. Every level scene carries one; the first to start is kept across scenes and
/// every later one only counts its load and goes. The interval comes from the remote
/// configuration (0 switches cards off; a negative value counts as 0).
/// </summary>
public sealed class NotRewardedAd : Behaviour, IAdListener
{
    private static readonly EngineSingleton<NotRewardedAd> instance = new();

    /// <summary>Level loads after which an interstitial is due; 0 switches them off.</summary>
    public int showAdAfterNReloads = AdSettings.DefaultInterval;

    private int levelsLoadedSinceLastAd;
    [SceneField] private string gameId = AdSettings.DefaultGameId;
    [SceneField] private string placementId = AdPlacements.Interstitial;
    private AdService? ads;
    private RemoteConfigService? remote;

    /// <summary>The user attributes sent with the configuration request: none.</summary>
    public sealed record userAttr;
    /// <summary>The application attributes sent with the configuration request: none.</summary>
    public sealed record appAttr;

    /// <summary>The kept instance of the running engine, or null before the first one starts.</summary>
    public static NotRewardedAd? Instance
    {
        get => instance.Value;
    }

    public int LevelsLoadedSinceLastAd => levelsLoadedSinceLastAd;

    protected override void Start()
    {
        if (Instance == null)
        {
            instance.Value = this;
            remote = Engine.GetSystem<RemoteConfigService>();
            if (remote != null)
            {
                remote.FetchCompleted += ApplyRemoteArgs;
                remote.Settings.Ints[AdSettings.IntervalKey] = AdSettings.IntervalRange;
                remote.FetchConfigs(new userAttr(), new appAttr());
            }
            ads = Engine.GetSystem<AdService>();
            ads?.AddListener(this);
            ads?.Initialize(gameId);
            if (Transform.Parent != null) Transform.SetParent(null);
            Engine.KeepAcrossScenes(Object);
        }
        Instance!.ShowAdIfNeeded();
        if (Instance != this) Engine.Destroy(Object);
    }

    protected override void OnDestroyed()
    {
        if (!instance.Is(this)) return;
        instance.Release(this);
        if (remote != null) remote.FetchCompleted -= ApplyRemoteArgs;
        ads?.RemoveListener(this);
    }

    /// <summary>Counts one level load and shows the interstitial if it is due.</summary>
    public void ShowAdIfNeeded()
    {
        levelsLoadedSinceLastAd++;
        if (showAdAfterNReloads == 0 || ads == null || !ads.IsReady(placementId)) return;
        if (levelsLoadedSinceLastAd >= showAdAfterNReloads) ads.Show(placementId);
    }

    /// <summary>Takes the interval from a fetched answer; defaults and cached values leave it as it is.</summary>
    public void ApplyRemoteArgs(RemoteConfigResponse response)
    {
        if (response.Origin != ConfigOrigin.Remote || remote == null) return;
        // A negative interval would show a card at every load; it means "off", like 0.
        showAdAfterNReloads = Math.Max(0, remote.GetInt(AdSettings.IntervalKey, AdSettings.DefaultInterval));
    }

    public void OnAdFinished(string placement, AdResult result)
    {
        if (result == AdResult.Finished && placement == placementId) levelsLoadedSinceLastAd = 0;
    }

    public void OnAdReady(string placement) { }
    public void OnAdStarted(string placement) { }
    public void OnAdError(string placement, string message) { }
}
