using System.Numerics;
using Nestward.Bug;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// Shows how to restart when the player looks stuck (see <see cref="SafetyNetRule"/>): the pause
/// button, where the restart button is, pulses, and a small tip names the restart key, or the pad
/// button when the pad was used last. Sits in the level's interface; the tip's text follows the
/// language, the player's restart binding and the device in hand.
/// </summary>
public sealed class SafetyNetController : Behaviour
{
    public const string TipTextKey = "safety_net_tip";
    /// <summary>The tip when restart has no key bound: the button alone.</summary>
    public const string TipButtonOnlyTextKey = "safety_net_tip_button";
    /// <summary>How much bigger the pause button grows at the top of a pulse.</summary>
    public const float PulseGrowth = 0.14f;
    /// <summary>Seconds of one pulse of the pause button.</summary>
    public const float PulsePeriod = 0.9f;

    /// <summary>The pause button that pulses.</summary>
    public Transform? pause_button;
    /// <summary>The tip, shown only while the player looks stuck.</summary>
    public SceneObject? tip;
    /// <summary>The tip's text, written here with the restart key's name.</summary>
    public Text? tip_text;

    private readonly SafetyNetRule rule = new();
    private LevelManager? level;
    private Transform? bug;
    private Direction held;
    private bool jumped;
    private bool ended;
    private bool shown;
    private Vector2 buttonScale = Vector2.One;
    private float pulseStart;
    private bool steady;
    private readonly PadFamilyReader padFamily = new();
    private InputDevice textDevice;
    private PadFamily textFamily;

    /// <summary>Whether the tip is up.</summary>
    public bool Shown => shown;

    protected override void Start()
    {
        level = LevelManager.Find(Engine);
        bug = Engine.Find(SceneNames.Bug)?.Transform;
        if (pause_button != null) buttonScale = pause_button.LocalScale;
        tip?.SetActive(false);
        if (level == null) return;
        level.leftRightButtonDirectionChanged.Add(OnDirection);
        level.jumpButtonPressed.Add(OnJump);
        level.LevelEndAnimationStarted.Add(OnLevelEnd);
        GameState.Instance.dataUpdated.Add(UpdateText);
        UpdateText();
    }

    protected override void OnDestroyed()
    {
        if (level != null)
        {
            level.leftRightButtonDirectionChanged.Remove(OnDirection);
            level.jumpButtonPressed.Remove(OnJump);
            level.LevelEndAnimationStarted.Remove(OnLevelEnd);
        }
        GameState.InstanceIfExists?.dataUpdated.Remove(UpdateText);
    }

    private void OnDirection(Direction d) => held = d;
    private void OnJump() => jumped = true;
    private void OnLevelEnd() => ended = true;

    protected override void FrameUpdate()
    {
        if (level == null || bug == null) return;
        bool steering = held != Direction.NotPressed || jumped;
        jumped = false;
        bool stuck = rule.Step(Time.DeltaTime, bug.Position2, !ended, steering, level.gamePaused);
        if (stuck != shown) Show(stuck);
        var input = Engine.Input;
        if (shown && (input.LastDevice != textDevice || padFamily.Read(input) != textFamily)) UpdateText();
        if (shown && pause_button != null)
        {
            // With less motion asked for the button stands out at its largest instead of pulsing.
            float phase = steady ? MathF.PI : (Time.UnscaledTime - pulseStart) / PulsePeriod * MathF.Tau;
            pause_button.LocalScale = buttonScale * (1f + PulseGrowth * 0.5f * (1f - MathF.Cos(phase)));
        }
    }

    private void Show(bool on)
    {
        shown = on;
        steady = UI.ReducedMotion.In(Engine);
        pulseStart = Time.UnscaledTime;
        tip?.SetActive(on);
        if (!on && pause_button != null) pause_button.LocalScale = buttonScale;
    }

    /// <summary>The tip in the player's language, naming the first key (or pad button) restart is bound to.</summary>
    public void UpdateText()
    {
        if (tip_text == null) return;
        var table = TextTable.Of(Engine);
        var language = GameState.Instance.SelectedLanguage;
        var input = Engine.Input;
        textDevice = input.LastDevice;
        textFamily = padFamily.Read(input);
        var restart = ControlBindings.FromServices(Engine.Services).Restart;
        string? name = textDevice == InputDevice.Gamepad
            ? restart.Pad.Length > 0 ? KeyBindingsController.PadName(table, textFamily, restart.Pad[0], language) : null
            : restart.Keys.Length > 0 ? KeyBindingsController.KeyName(table, restart.Keys[0], language) : null;
        tip_text.Value = name == null ? table.Get(TipButtonOnlyTextKey, language) : string.Format(table.Get(TipTextKey, language), name);
    }
}
