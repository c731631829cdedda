using Nestward.Platform.Core;
using Nestward.Platform.Input;

namespace Nestward.UI;

/// <summary>
/// Steps the player's language from the keyboard and the pad while the panel that carries it is
/// shown: Page Up or the left shoulder to the previous language, Page Down or the right shoulder
/// to the next. These keys move nothing else in menus or levels, so the panel can be open over
/// either. A key that answers the panel's key-binding wait is that binding, not a language step.
/// </summary>
public sealed class LanguageKeys : Behaviour
{
    private KeyBindingsController? bindings;
    private bool bindingWaitedLastFrame;

    protected override void Start() => bindings = Object.GetComponentInChildren<KeyBindingsController>(includeInactive: true);

    protected override void FrameUpdate()
    {
        int by = StepAsked(Engine.Input);
        if (by == 0 || bindingWaitedLastFrame || bindings?.Waiting != null) return;
        LanguageChangeButton.Change(by);
    }

    // The binding wait may end earlier in this same frame, so the wait of the frame before counts.
    protected override void LateFrameUpdate() => bindingWaitedLastFrame = bindings?.Waiting != null;

    /// <summary>-1, 0 or 1: the language step the frame's keys and pad buttons ask for.</summary>
    public static int StepAsked(InputState input)
    {
        int by = 0;
        if (input.GetKeyDown(Key.PageUp) || input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) by--;
        if (input.GetKeyDown(Key.PageDown) || input.GetGamepadButtonDown(GamepadButton.RightShoulder)) by++;
        return by;
    }
}
