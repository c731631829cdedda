namespace Nestward.Platform.Services.Ads;

/// <summary>The placements the house-card service fills.</summary>
public static class AdPlacements
{
    /// <summary>The card the player did not ask for, shown between level loads.</summary>
    public const string Interstitial = "video";
    /// <summary>The card a player chooses to watch for a reward.</summary>
    public const string Rewarded = "rewardedVideo";

    public static bool IsKnown(string placement) => placement == Interstitial || placement == Rewarded;
}
