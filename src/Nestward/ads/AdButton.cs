using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Services.Ads;
using Nestward.Platform.UI;

namespace Nestward.Ads;

/// <summary>
/// A button that offers the rewarded card. It can be pressed exactly while its placement has been
/// reported ready and no card of that placement has ended or failed since; the reward is wired in
/// the scene on <see cref="onAdFinished"/>.
/// </summary>
[Needs(typeof(Button))]
public sealed class AdButton : Behaviour, IAdListener
{
    public const string FailedWarning = "The ad did not finish due to an error.";

    /// <summary>The rewarded card was watched to the end.</summary>
    public CallbackList onAdFinished = new();
    /// <summary>The rewarded card was skipped or failed.</summary>
    public CallbackList onAdSkippedOrFailed = new();

    [SceneField] private string gameId = AdSettings.DefaultGameId;
    [SceneField] private string placementId = AdPlacements.Rewarded;
    private Button? button;
    private AdService? ads;

    protected override void Start()
    {
        button = GetComponent<Button>()!;
        ads = Engine.GetSystem<AdService>();
        button.Interactable = ads != null && ads.IsReady(placementId);
        button.OnClick.Add(ShowAd);
        if (ads == null) return;
        ads.AddListener(this);
        ads.Initialize(gameId);
    }

    protected override void OnDestroyed()
    {
        // No callback may reach a button that no longer exists.
        ads?.RemoveListener(this);
        button?.OnClick.Remove(ShowAd);
    }

    private void ShowAd() => ads?.Show(placementId);

    public void OnAdReady(string placement)
    {
        if (placement == placementId && button != null) button.Interactable = true;
    }

    public void OnAdFinished(string placement, AdResult result)
    {
        if (placement != placementId) return;
        switch (result)
        {
            case AdResult.Failed:
                Log.Warning(FailedWarning);
                onAdSkippedOrFailed.Invoke();
                break;
            case AdResult.Skipped:
                onAdSkippedOrFailed.Invoke();
                break;
            case AdResult.Finished:
                onAdFinished.Invoke();
                break;
        }
        if (button != null) button.Interactable = false;
    }

    public void OnAdError(string placement, string message)
    {
        // Only the placement that failed turns its button off; an interstitial's error is not ours.
        if (placement != placementId) return;
        Log.Warning($"ad error: {message}");
        if (button != null) button.Interactable = false;
    }

    public void OnAdStarted(string placement) { }
}
