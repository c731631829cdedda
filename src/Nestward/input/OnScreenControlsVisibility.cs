using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Input;

/// <summary>
/// Shows or hides the on-screen movement buttons (the children with a <see cref="MyButton"/>) by
/// the player's setting: by default they hide while keys or a pad are used, so they do not cover
/// the bug at the level's edges, and come back at the first mouse or touch use. Hidden buttons
/// still work: keys press them, and a click or touch on one shows them again. The way the
/// player steered carries over to the next level (<see cref="SteeringMemory"/>).
/// </summary>
public sealed class OnScreenControlsVisibility : Behaviour
{
    /// <summary>Pointer movement, in screen pixels, that counts as using the mouse.</summary>
    public const float MouseMoveThreshold = 3f;

    private readonly List<Image> images = new();
    private DesktopSettings? settings;
    private SteeringMemory? memory;
    private Vector2 lastMouse;
    private bool usingKeys;
    private bool shown = true;

    public bool Shown => shown;

    protected override void Start()
    {
        MyButton.ImagesOfChildButtons(Transform, images);
        settings = Engine.Services.Get<Platform.Storage.PreferencesStore>() != null ? DesktopSettings.Of(Engine) : null;
        memory = Engine.Services.Get<SteeringMemory>();
        if (memory == null) Engine.Services.Set(memory = new SteeringMemory());
        usingKeys = memory.UsingKeys;
        lastMouse = Engine.Input.MousePosition;
        Apply();
    }

    protected override void FrameUpdate()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0 || AnyMouseButton(input) || Vector2.Distance(input.MousePosition, lastMouse) >= MouseMoveThreshold) usingKeys = false;
        else if (input.LastKeyPressed != Key.None || AnyPad(input)) usingKeys = true;
        if (memory != null) memory.UsingKeys = usingKeys;
        lastMouse = input.MousePosition;
        Apply();
    }

    private static bool AnyMouseButton(InputState input)
    {
        for (int b = 0; b < InputState.MouseButtonCount; b++)
            if (input.GetMouseButton(b) || input.GetMouseButtonTapped(b)) return true;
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
        bool show = mode == DesktopSettings.OnScreenControlsMode.Always
            || (mode == DesktopSettings.OnScreenControlsMode.Automatic && !usingKeys);
        if (show == shown) return;
        shown = show;
        for (int i = 0; i < images.Count; i++) images[i].Enabled = show;
    }
}
