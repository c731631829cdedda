/*
 * Instantiates the `house_ad_card` template in a test host and reads what its objects show after
 * some frames. ShowCard makes one card, notes its tip key and destroys it; the tip test repeats
 * this over several hosts that share one preferences folder, while the countdown test steps a
 * single card through time.
 */
using Nestward.Platform.Storage;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.Ads;

/// <summary>The house card's tips take turns over sessions, and its countdown box goes with the countdown.</summary>
public sealed class HouseAdCardTests
{
    private static string ShowCard(Nestward.Platform.Hosting.GameHost host)
    {
        var card = host.Engine.Instantiate("house_ad_card");
        host.Step();
        var tip = card.Transform.Find("Panel/Tip")!.Object.GetComponent<UITextLanguageSelector>()!.textKey;
        host.Engine.Destroy(card);
        host.Step();
        return tip;
    }

    [Fact]
    public void Every_tip_shows_once_before_any_comes_again_also_over_several_sessions()
    {
        var folder = Path.Combine(Path.GetTempPath(), "nestward-card-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seen = new List<string>();
            // Three sessions of two cards give six shows: indexes 0 to 4 must differ, and index 5,
            // the last card of the third session, must repeat index 0.
            for (int session = 0; session < 3; session++)
            {
                using var host = Hosts.Create();
                // Each session has a new host, so the turn reached can only carry over through
                // this folder.
                host.Engine.Services.Set(PreferencesStore.InFolder(folder));
                for (int i = 0; i < 2; i++) seen.Add(ShowCard(host));
            }
            var tips = seen.Take(5).ToList();
            Assert.Equal(5, tips.Distinct().Count());          // five tips in the list: none twice in the first five
            Assert.Equal(seen[0], seen[5]);                    // then round again
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_countdown_box_goes_when_the_countdown_ends_and_the_close_button_comes()
    {
        using var host = Hosts.Create();
        var card = host.Engine.Instantiate("house_ad_card");
        host.Step();
        var box = card.Transform.Find("Panel/Countdown")!.Object;
        var close = card.Transform.Find("Panel/Close")!.Object;
        host.StepSeconds(4f);
        Assert.True(box.ActiveSelf);
        Assert.False(close.ActiveSelf);
        // This brings the card to about 8.5 s, so the countdown must end between the two checks.
        host.StepSeconds(4.5f);
        Assert.False(box.ActiveSelf);
        Assert.True(close.ActiveSelf);
    }
}
