using Nestward.Platform.Audio;
using Nestward.Platform.Core;

namespace Nestward.Platform.Services.Ads;

/// <summary>
/// The advertising service: a house-card service with no network. Once initialised, each
/// placement becomes ready after <see cref="FillDelay"/> seconds of real time, and again that long
/// after each card it showed has ended. Showing a ready placement opens the card
/// (<see cref="CardTemplate"/>, kept across scene loads) and holds the world — scaled time, physics
/// and the game's sounds — without touching the game's own pause; the card reports its end
/// through <see cref="Complete"/>. Listeners hear every placement's callbacks during the frame.
/// </summary>
public sealed class AdService : EngineSystem
{
    /// <summary>Seconds of real time before a placement is filled.</summary>
    public const float DefaultFillDelay = 1.5f;

    private readonly List<IAdListener> listeners = new();
    private readonly string[] placements = { AdPlacements.Interstitial, AdPlacements.Rewarded };
    private readonly float[] fillTimers = new float[2];
    private readonly bool[] ready = new bool[2];
    private SceneObject? card;

    /// <summary>False switches the cards off: nothing is ever ready (replays, verification, tests).</summary>
    public bool Enabled { get; set; }
    public float FillDelay { get; set; } = DefaultFillDelay;
    /// <summary>The stored object shown as the card; null shows nothing and waits for <see cref="Complete"/>.</summary>
    public string? CardTemplate { get; set; }
    public bool Initialized { get; private set; }
    public string GameId { get; private set; } = "";
    /// <summary>The placement whose card is open now, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>Starts filling the placements. Calling it again (every button does) changes nothing.</summary>
    public void Initialize(string gameId)
    {
        if (Initialized) return;
        Initialized = true;
        GameId = gameId ?? "";
        for (int i = 0; i < fillTimers.Length; i++) fillTimers[i] = FillDelay;
    }

    public void AddListener(IAdListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdListener listener) => listeners.Remove(listener);

    public int ListenerCount => listeners.Count;

    public bool IsReady(string placement)
    {
        int i = IndexOf(placement);
        return i >= 0 && ready[i] && Showing == null;
    }

    /// <summary>
    /// Opens the placement's card. A placement that is not ready, or a card that cannot be opened,
    /// reports an error and then a failed end.
    /// </summary>
    public void Show(string placement)
    {
        int i = IndexOf(placement);
        if (i < 0 || !Enabled || !ready[i] || Showing != null)
        {
            string why = i < 0 ? $"unknown placement '{placement}'" : Showing != null ? "another card is showing" : "the placement is not ready";
            RaiseError(placement, why);
            RaiseFinished(placement, AdResult.Failed);
            return;
        }
        ready[i] = false;
        fillTimers[i] = -1;
        Showing = placement;
        Hold(true);
        RaiseStarted(placement);
        if (CardTemplate == null) return;
        try
        {
            card = Engine.Instantiate(CardTemplate);
            Engine.KeepAcrossScenes(card);
        }
        catch (Exception ex)
        {
            Log.Warning($"the ad card '{CardTemplate}' could not be opened: {ex.Message}");
            card = null;
            EndShow(AdResult.Failed, ex.Message);
        }
    }

    /// <summary>The card ended: closed after its countdown (finished) or skipped. Ignored when no card shows.</summary>
    public void Complete(AdResult result)
    {
        if (Showing == null) return;
        EndShow(result, result == AdResult.Failed ? "the card failed" : null);
    }

    private void EndShow(AdResult result, string? error)
    {
        var placement = Showing!;
        Showing = null;
        var open = card;
        card = null;
        if (open != null && !open.IsDestroyed) Engine.Destroy(open);
        Hold(false);
        int i = IndexOf(placement);
        fillTimers[i] = FillDelay;
        if (error != null) RaiseError(placement, error);
        RaiseFinished(placement, result);
    }

    private void Hold(bool on)
    {
        Engine.Time.WorldHeld = on;
        var audio = Engine.GetSystem<AudioSystem>();
        if (audio != null) audio.Held = on;
    }

    protected internal override void PollInput()
    {
        if (!Initialized || !Enabled) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < fillTimers.Length; i++)
        {
            if (ready[i] || fillTimers[i] < 0) continue;
            fillTimers[i] -= dt;
            if (fillTimers[i] > 0) continue;
            ready[i] = true;
            fillTimers[i] = -1;
            RaiseReady(placements[i]);
        }
    }

    private int IndexOf(string placement) => Array.IndexOf(placements, placement);

    // A listener may remove itself or others from inside a callback; each event walks a copy
    // taken when it starts (events are rare: a handful a level) and skips what has gone since.
    private bool Gone(IAdListener l) => !listeners.Contains(l) || (l is Component c && c.IsDestroyed);

    private void RaiseReady(string p) { foreach (var l in listeners.ToArray()) if (!Gone(l)) l.OnAdReady(p); }
    private void RaiseStarted(string p) { foreach (var l in listeners.ToArray()) if (!Gone(l)) l.OnAdStarted(p); }
    private void RaiseError(string p, string m) { foreach (var l in listeners.ToArray()) if (!Gone(l)) l.OnAdError(p, m); }
    private void RaiseFinished(string p, AdResult r) { foreach (var l in listeners.ToArray()) if (!Gone(l)) l.OnAdFinished(p, r); }
}
