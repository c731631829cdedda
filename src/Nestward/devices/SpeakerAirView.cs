using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Devices;

/// <summary>
/// Shows the speaker's blow zone as moving air while the speaker works: streaks drift from the
/// speaker to the zone's far end along the way it blows, fading in and out, and are gone the
/// moment it stops. Drawing only: nothing here touches a body or the random source, so a run
/// plays the same with or without it. The streaks are copies of <see cref="streak"/> made at
/// start, placed in lanes across the zone's height.
/// </summary>
public sealed class SpeakerAirView : Behaviour
{
    public const int kStreaks = 7;
    /// <summary>How fast the air drifts along the zone, units per second.</summary>
    public const float kSpeed = 5f;
    /// <summary>Share of the way a streak takes to fade in, and to fade out at the far end.</summary>
    public const float kFadeIn = 0.15f, kFadeOut = 0.3f;
    /// <summary>The streaks' strongest alpha.</summary>
    public const float kAlpha = 0.75f;
    /// <summary>Lanes keep this share of the zone's height clear at its top and bottom.</summary>
    public const float kLaneMargin = 0.12f;
    // The golden ratio spreads lanes and starts evenly without a visible pattern.
    private const float kSpread = 0.618034f;

    /// <summary>One streak of air, a child of this object's children; copied to make the rest.</summary>
    public SpriteRenderer? streak;

    private SpeakerScript? speaker;
    private BoxCollider? zone;
    private readonly SpriteRenderer[] streaks = new SpriteRenderer[kStreaks];
    private Color baseColor;
    private bool shown = true;

    protected override void Start()
    {
        speaker = GetComponent<SpeakerScript>() ?? throw new InvalidOperationException($"{Object.Path}: SpeakerAirView needs the SpeakerScript");
        zone = GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{Object.Path}: SpeakerAirView needs the speaker's box trigger");
        if (streak == null) throw new InvalidOperationException($"{Object.Path}: SpeakerAirView needs 'streak'");
        baseColor = streak.Color;
        streaks[0] = streak;
        for (int i = 1; i < kStreaks; i++)
            streaks[i] = Engine.Instantiate(streak.Object, streak.Transform.Parent).GetComponent<SpriteRenderer>()!;
        Show(false);
    }

    /// <summary>Whether the air shows now (for tests).</summary>
    public bool Shown => shown;

    protected override void LateFrameUpdate()
    {
        if (speaker == null || zone == null) return;
        if (!speaker.Works) { Show(false); return; }
        shown = true;
        // The zone in the speaker's own space: the air starts at its end nearer the speaker
        // (local +x) and goes the way the speaker blows (local -x).
        var size = zone.Size;
        float near = zone.Offset.X + size.X * 0.5f, bottom = zone.Offset.Y - size.Y * 0.5f;
        float travelled = Time.TimeSinceLevelLoad * kSpeed / size.X;
        for (int i = 0; i < kStreaks; i++)
        {
            float phase = Frac(i * kSpread + travelled + i * 0.5f / kStreaks);
            float lane = kLaneMargin + (1 - 2 * kLaneMargin) * Frac(i * kSpread * 3);
            var t = streaks[i].Transform;
            t.LocalPosition = new Vector3(near - phase * size.X, bottom + lane * size.Y, t.LocalPosition.Z);
            float fade = MathF.Min(1, MathF.Min(phase / kFadeIn, (1 - phase) / kFadeOut));
            streaks[i].Color = baseColor.WithAlpha(baseColor.A * kAlpha * MathF.Max(0, fade));
        }
    }

    private void Show(bool on)
    {
        shown = on;
        if (on) return;
        foreach (var s in streaks) if (s != null) s.Color = baseColor.WithAlpha(0);
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
