/*
 * Checks the air streaks drawn in front of a speaker, using the speaker template at normal and
 * mirrored x scale. The speaker is switched on and off through SpeakerScript, and the effect is
 * read from SpeakerAirView and from the sprites under the Air child. Movement is measured by
 * comparing the streaks' x at two moments while it plays.
 */
using System.Globalization;
using Nestward.Devices;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class SpeakerAirViewTests
{
    /// <summary>
    /// At scale 1 the speaker blows toward negative x, hence way -1; scale -1 mirrors it.
    /// </summary>
    [Theory]
    [InlineData(1f, -1)]
    [InlineData(-1f, 1)]
    public void Air_shows_only_while_the_speaker_plays_and_drifts_inside_its_zone_the_way_it_blows(float scaleX, int way)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(string.Format(CultureInfo.InvariantCulture, """
            objects:
              - template: speaker
                position: [0, 0]
                scale: [{0}, 1]
            """, scaleX), "air");
        host.Step();
        var speaker = host.Get<SpeakerScript>("Speaker");
        var view = host.Get<SpeakerAirView>("Speaker");
        var streaks = new List<SpriteRenderer>();
        host.Find("Speaker").FindChild("Air")!.GetComponentsInChildren(streaks);
        Assert.Equal(SpeakerAirView.kStreaks, streaks.Count);
        Assert.All(streaks, s => Assert.Equal(0f, s.Color.A));

        speaker.SetWorking(true);
        host.Step(3);
        var zone = host.Get<BoxCollider>("Speaker").Bounds;
        // Copied into an array at once, because a lazy query would read the positions after the
        // next steps and show no movement.
        var before = streaks.Select(s => s.Transform.Position2.X).ToArray();
        host.Step(2);
        Assert.True(view.Shown);
        Assert.Contains(streaks, s => s.Color.A > 0.3f);
        Assert.All(streaks, s => Assert.True(zone.Contains(s.Transform.Position2), $"{s.Transform.Position2} is outside {zone}"));
        // Each streak moved the way the speaker blows, except one that just wrapped to its start.
        int along = streaks.Select((s, i) => Math.Sign(s.Transform.Position2.X - before[i])).Count(d => d == way);
        // A streak that wraps jumps against the blow, so its sign is the opposite one; one such
        // streak is allowed.
        Assert.True(along >= SpeakerAirView.kStreaks - 1, $"{along} of {SpeakerAirView.kStreaks} streaks drift the way the speaker blows");

        speaker.SetWorking(false);
        host.Step();
        Assert.False(view.Shown);
        Assert.All(streaks, s => Assert.Equal(0f, s.Color.A));
    }
}
