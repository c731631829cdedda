using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Devices;

/// <summary>
/// The interface button that switches the slipper off for the rest of the level run. It is
/// locked in the first six levels of the first room, where slippers are still being taught;
/// once used, its "Activated" mark shows and it stays locked. The first time a player meets it
/// unlocked, its <see cref="tip"/> says what it does for a few seconds.
/// </summary>
public sealed class SlipperButtonController : Behaviour
{
    public const string ActivatedMarkName = "Activated";
    /// <summary>The button is locked in this room up to and including this level index.</summary>
    public const uint LockedRoom = 0, LastLockedLevel = 5;

    /// <summary>The disabled look in the levels where the button is locked.</summary>
    public Sprite? disabledSprite;
    /// <summary>What the button does, shown beside it the first time it can be pressed.</summary>
    public SceneObject? tip;
    /// <summary>Seconds of play the tip stays.</summary>
    public const float TipSeconds = 6f;
    /// <summary>Preferences key remembering that the tip was shown.</summary>
    public const string TipShownKey = "tip_shown.slipper_button";
    private static readonly WaitForSeconds TipWait = new(TipSeconds);

    private LevelManager? levelManager;
    private SceneObject? activatedMark;
    private Button? button;

    public static bool IsLocked((uint Room, uint Level) id) => id.Room == LockedRoom && id.Level <= LastLockedLevel;

    protected override void Start()
    {
        activatedMark = Object.FindChild(ActivatedMarkName);
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"{Object.Path}: SlipperButtonController needs a Button");
        levelManager = LevelManager.Find(Engine);
        if (levelManager == null) return;
        if (IsLocked(levelManager.LevelId))
        {
            button.SpriteState.DisabledSprite = disabledSprite;
            button.Interactable = false;
        }
        else ShowTipOnce();
        Subscribe(levelManager.SlipperDisabled, OnSlipperDisabled);
        Subscribe(button.OnClick, OnClick);
    }

    private void ShowTipOnce()
    {
        var prefs = Engine.Services.Get<PreferencesStore>();
        if (tip == null || prefs == null || prefs.IsReadOnly || prefs.GetInt(TipShownKey) != 0) return;
        prefs.SetInt(TipShownKey, 1);
        prefs.TryFlush();
        tip.SetActive(true);
        StartRoutine(HideTip());
    }

    private System.Collections.IEnumerator HideTip()
    {
        yield return TipWait;
        tip?.SetActive(false);
    }

    private void OnSlipperDisabled()
    {
        activatedMark?.SetActive(true);
        button!.Interactable = false;
    }

    private void OnClick()
    {
        tip?.SetActive(false);
        levelManager?.DisableSlipper();
    }
}
