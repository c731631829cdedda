/*
 * Checks the message an Href component shows after its button is pressed, both when the link opens
 * and when the opener reports a failure afterwards. A fake ILinkOpener is registered before the
 * scene loads, so the test decides whether and when the opening fails.
 */
using Nestward.Platform.Services;
using Nestward.Platform.UI;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.UI;

public sealed class HrefTests
{
    private sealed class Opener(bool failLater) : ILinkOpener
    {
        /// <summary>
        /// Kept so that FailNow can fail the opening after Open has already returned it.
        /// </summary>
        public LinkOpening? Last;
        public LinkOpening Open(Uri link) => Last = new LinkOpening();
        public void FailNow() { if (failLater) Last!.Fail("no browser"); }
    }

    [Theory]
    [InlineData(false, "Opening the game page in your browser…")]
    [InlineData(true, "No browser could be opened. The page is https://example.org/")]
    public void The_game_page_button_says_when_no_browser_took_the_link(bool fails, string said)
    {
        using var host = Hosts.Create();
        var opener = new Opener(fails);
        host.Engine.Services.Set<ILinkOpener>(opener);
        host.LoadSceneFromYaml("""
            objects:
              - name: Page
                components: [RectTransform, Button, { Href: { href: "https://example.org/", feedback: /Message } }]
              - name: Message
                components: [RectTransform, Text]
            """);
        host.Step();
        host.Get<Button>("Page").OnClick.Invoke();
        host.Step();
        opener.FailNow(); // the desktop's opener reports a missing browser a moment later, from another thread
        // One more step gives a failure reported between frames a frame in which to reach the
        // text.
        host.Step();
        Assert.Equal(said, host.Get<Text>("Message").Value);
    }
}
