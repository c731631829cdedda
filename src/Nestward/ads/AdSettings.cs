using Nestward.Platform.Core;
using Nestward.Platform.Services.Ads;
using Nestward.Platform.Services.RemoteConfig;

namespace Nestward.Ads;

/// <summary>The advertising settings the two ad components share.</summary>
public static class AdSettings
{
    /// <summary>The advertising service's game identifier, a seven-digit number; scenes may set another.</summary>
    public const string DefaultGameId = "4721905";
    /// <summary>The remote setting that holds the interstitial interval.</summary>
    public const string IntervalKey = "showAdAfterNReloads";
    /// <summary>Level loads between interstitials unless the remote configuration says otherwise.</summary>
    public const int DefaultInterval = 20;
    /// <summary>The largest interval a remote answer may set; a larger one is taken for a broken answer.</summary>
    public const int MaxInterval = 1000;
    /// <summary>What a remote interval may be: negative numbers, like 0, switch cards off.</summary>
    public static readonly RemoteIntRange IntervalRange = new(int.MinValue, MaxInterval);
    /// <summary>The stored object the window shows as a card.</summary>
    public const string CardTemplate = "house_ad_card";

    /// <summary>Switches the house cards on for a host that shows them (the window).</summary>
    public static void EnableCards(Engine engine)
    {
        var ads = engine.GetSystem<AdService>();
        if (ads == null) return;
        ads.Enabled = true;
        ads.CardTemplate = CardTemplate;
    }
}
