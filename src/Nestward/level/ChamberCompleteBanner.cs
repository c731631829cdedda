using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>
/// Shows its child "Banner" in the chamber menu once every level of the chamber is passed, and
/// writes the flies earned out of all there are into the banner's "Flies" text.
/// </summary>
public sealed class ChamberCompleteBanner : Behaviour
{
    public const string BannerName = "Banner";
    public const string FliesName = "Flies";
    public uint room_id;

    protected override void Start()
    {
        var banner = Object.FindChild(BannerName)
            ?? throw new InvalidOperationException($"{Object.Path}: ChamberCompleteBanner needs a child '{BannerName}'");
        var state = GameState.Instance;
        bool complete = state[room_id].AreAllLevelsPassed;
        banner.SetActive(complete);
        if (!complete) return;
        var flies = SceneTree.FindDescendant(banner, FliesName)?.GetComponent<Text>();
        if (flies != null)
            flies.Value = string.Create(CultureInfo.InvariantCulture, $"{state[room_id].TotalFlies} / {GameState.num_levels * SolutionRun.FliesPerLevel}");
    }
}
