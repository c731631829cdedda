using System.Globalization;
using Nestward.Platform.Storage;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.Services.Ads;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Ads;

/// <summary>
/// The full-screen house card: a picture of one of the house's rooms with a tip of the game, a
/// countdown, a skip button once <see cref="skipAfter"/> seconds have passed and a close button
/// when the countdown ends. Closing after the countdown reports the card finished, skipping
/// reports it skipped. It runs on real time, since the world is held while it shows. Pictures
/// and tips take turns from one card to the next, remembered in the preferences so that a
/// player sees every tip before any comes again, also over several sessions.
/// </summary>
public sealed class HouseAdCard : Behaviour
{
    /// <summary>Preferences key of the number of cards shown so far.</summary>
    public const string TurnKey = "house_card.turn";

    /// <summary>Seconds the card runs before it can be closed as watched.</summary>
    public float duration = 8f;
    /// <summary>Seconds before the skip button appears.</summary>
    public float skipAfter = 3f;
    public Text? countdown;
    /// <summary>The box behind the countdown; it goes with the last second.</summary>
    public SceneObject? countdownBox;
    public Image? picture;
    public UITextLanguageSelector? tip;
    public Button? skipButton;
    public Button? closeButton;
    /// <summary>Pictures of the house's rooms, one per card in turn.</summary>
    public List<Sprite> pictures = new();
    /// <summary>Text keys of the tips, one per card in turn.</summary>
    public List<string> tipKeys = new();

    private float elapsed;
    private int shownSeconds = -1;
    private bool reported;

    protected override void Wake()
    {
        int turn = NextTurn();
        if (picture != null && pictures.Count > 0) picture.Sprite = pictures[turn % pictures.Count];
        if (tip != null && tipKeys.Count > 0) tip.textKey = tipKeys[turn % tipKeys.Count];
    }

    /// <summary>This card's turn: from the preferences when the game has them, else counted by the engine.</summary>
    private int NextTurn()
    {
        var prefs = Engine.Services.Get<PreferencesStore>();
        if (prefs != null)
        {
            int stored = Math.Max(0, prefs.GetInt(TurnKey));
            if (!prefs.IsReadOnly)
            {
                prefs.SetInt(TurnKey, stored == int.MaxValue ? 0 : stored + 1);
                prefs.TryFlush();
            }
            return stored;
        }
        var counter = Engine.Services.Get<TurnCounter>();
        if (counter == null) Engine.Services.Set(counter = new TurnCounter());
        return counter.Next++;
    }

    private sealed class TurnCounter { public int Next; }

    protected override void Start()
    {
        skipButton?.OnClick.Add(Skip);
        closeButton?.OnClick.Add(Close);
        SetShown(skipButton, false);
        SetShown(closeButton, false);
        ShowCountdown();
    }

    protected override void FrameUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= skipAfter && elapsed < duration) SetShown(skipButton, true);
        if (elapsed >= duration)
        {
            SetShown(skipButton, false);
            SetShown(closeButton, true);
        }
        ShowCountdown();
    }

    /// <summary>Ends the card as skipped (the skip button, the back key).</summary>
    public void Skip()
    {
        if (elapsed >= duration) Close();
        else Report(AdResult.Skipped);
    }

    /// <summary>Ends the card as watched once its countdown has run out.</summary>
    public void Close()
    {
        if (elapsed >= duration) Report(AdResult.Finished);
    }

    protected override void OnDestroyed()
    {
        // A card taken away by anything else than its buttons counts as skipped.
        if (!reported) Report(AdResult.Skipped);
    }

    private void Report(AdResult result)
    {
        if (reported) return;
        reported = true;
        Engine.GetSystem<AdService>()?.Complete(result);
    }

    private void ShowCountdown()
    {
        if (countdown == null) return;
        int left = Math.Max(0, (int)MathF.Ceiling(duration - elapsed));
        if (left == shownSeconds) return;
        shownSeconds = left;
        countdown.Value = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "";
        if (left == 0 && countdownBox != null) countdownBox.SetActive(false);
    }

    private static void SetShown(Button? b, bool shown)
    {
        if (b != null && b.Object.ActiveSelf != shown) b.Object.SetActive(shown);
    }
}
