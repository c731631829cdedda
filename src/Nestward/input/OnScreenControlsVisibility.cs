using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Input;

/// <summary>
/// Shows or hides the on-screen movement buttons (the children with a <see cref="MyButton"/>) by
/// the player's setting: by default they hide while keys or a pad are used, so they do not cover
/// the bug at the level's edges, and come back when the player touches the screen or clicks
/// where one of them is. Moving the mouse or clicking elsewhere (the gear, a popup) leaves them
/// as they are, and a recorded run played back never shows them. Hidden buttons still work: keys
/// press them. The way the player steered carries over to the next level (<see cref="SteeringMemory"/>).
/// </summary>
public sealed class OnScreenControlsVisibility : Behaviour
{
    private readonly List<Image> images = new();
    private readonly List<MyButton> buttons = new();
    private DesktopSettings? settings;
    private SteeringMemory? memory;
    private bool usingKeys;
    private bool replay;
    private bool shown = true;

    public bool Shown => shown;

    protected override void Start()
    {
        MyButton.ImagesOfChildButtons(Transform, images);
        Object.GetComponentsInChildren(buttons, includeInactive: true);
        replay = Engine.FindComponent<Level.SolutionPlayer>() != null;
        settings = Engine.Services.Get<Platform.Storage.PreferencesStore>() != null ? DesktopSettings.Of(Engine) : null;
        memory = Engine.Services.Get<SteeringMemory>();
        if (memory == null) Engine.Services.Set(memory = new SteeringMemory());
        usingKeys = memory.UsingKeys;
        Apply();
    }

    protected override void FrameUpdate()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0 || ClickedOnAButton(input)) usingKeys = false;
        else if (input.LastKeyPressed != Key.None || AnyPad(input)) usingKeys = true;
        if (memory != null) memory.UsingKeys = usingKeys;
        Apply();
    }

    /// <summary>Whether a mouse button went down this frame over one of the buttons' tap zones.</summary>
    private bool ClickedOnAButton(InputState input)
    {
        bool down = false;
        for (int b = 0; b < InputState.MouseButtonCount; b++) down |= input.GetMouseButtonDown(b) || input.GetMouseButtonTapped(b);
        if (!down) return false;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].TapZoneContains(input.MousePosition)) return true;
        return false;
    }

    private static bool AnyPad(InputState input)
    {
        if (!input.GamepadConnected) return false;
        if (input.GamepadStick != Vector2.Zero) return true;
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (input.GetGamepadButton(b)) return true;
        return false;
    }

    private void Apply()
    {
        var mode = settings?.OnScreenControls ?? DesktopSettings.OnScreenControlsMode.Always;
        bool show = !replay && (mode == DesktopSettings.OnScreenControlsMode.Always
            || (mode == DesktopSettings.OnScreenControlsMode.Automatic && !usingKeys));
        if (show == shown) return;
        shown = show;
        for (int i = 0; i < images.Count; i++) images[i].Enabled = show;
    }
}
