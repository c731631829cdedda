using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Hints;

/// <summary>
/// The hint button of the level interface: switches the level's stored hint on or off. Off
/// is at once; on makes the level manager reload the level with its marks, which also ends
/// the run's slipper switch, so when the slipper was disabled in this run the popup on
/// "ConfirmHintPopupContainer" asks first. The child "Activated" shows once the level's hint
/// has been used, tinted <see cref="activatedColor"/> while it is on.
/// </summary>
[Needs(typeof(Button))]
public sealed class HintButtonController : Behaviour
{
    public const string kActivatedMarkName = "Activated";
    public const string kConfirmPopupName = "ConfirmHintPopupContainer";

    /// <summary>The mark's tint while the level's hint is on.</summary>
    public Color activatedColor = Color.White;

    private SceneObject? activatedMark;
    private LevelManager? levelManager;
    private HintConfirmController? hintConfirmPopup;
    private Button? button;

    protected override void Start()
    {
        activatedMark = Transform.Find(kActivatedMarkName)?.Object
            ?? throw new InvalidOperationException($"{Object.Path}: the hint button needs a child '{kActivatedMarkName}'");
        levelManager = LevelManager.Find(Engine);
        if (levelManager == null)
        {
            // The interface opened without a level: there is no hint to switch.
            UpdateHintActivated(HintActivationState.NotPurchased);
            return;
        }
        Subscribe(levelManager.HintActivationStateChanged, UpdateHintActivated);
        button = GetComponent<Button>()!;
        Subscribe(button.OnClick, OnClick);
        UpdateHintActivated(Record.HintActivationState);
        hintConfirmPopup = Engine.Find(kConfirmPopupName)?.GetComponent<HintConfirmController>()
            ?? throw new InvalidOperationException($"{Object.Path}: HintButtonController needs the HintConfirmController on '{kConfirmPopupName}'");
    }

    private GameState.LevelDataAccessProxy Record
    {
        get
        {
            var (room, level) = levelManager!.LevelId;
            return GameState.Instance[room, level];
        }
    }

    public void UpdateHintActivated(HintActivationState activationState)
    {
        if (activatedMark == null) return;
        activatedMark.SetActive(activationState != HintActivationState.NotPurchased);
        var image = activatedMark.GetComponent<Image>();
        if (image != null) image.Color = activationState == HintActivationState.Activated ? activatedColor : Color.White;
    }

    public void OnClick()
    {
        if (levelManager == null) return;
        var record = Record;
        if (record.HintActivationState == HintActivationState.Activated)
            record.HintActivationState = HintActivationState.NotActivated;
        else
            AskConfirmationIfNeededAndActivate(() => record.HintActivationState = HintActivationState.Activated);
    }

    /// <summary>The question asked when switching the hint on would throw away flies eaten in this run.</summary>
    public const string kRestartQuestion = "hint_confirm_restart";

    /// <summary>
    /// Switching the hint on restarts the level: when that loses something of this run (the
    /// slipper switch, flies eaten) the player is asked first.
    /// </summary>
    public void AskConfirmationIfNeededAndActivate(Action activateHintCallback)
    {
        if (levelManager == null) { activateHintCallback(); return; }
        if (levelManager.slippersDisabled) hintConfirmPopup!.Show(yes => { if (yes) activateHintCallback(); });
        else if (levelManager.data.flyBonus > 0) hintConfirmPopup!.Show(yes => { if (yes) activateHintCallback(); }, kRestartQuestion);
        else activateHintCallback();
    }
}
