using Nestward.Platform.Core;
using Nestward.Platform.Input;

namespace Nestward.Menu;

/// <summary>
/// The keys, pad buttons and wheel that move and open things in the menus: arrows (and WASD), the
/// d-pad and the mouse wheel move; Enter, Space and the pad's south button open. Nothing answers
/// while the settings panel or the question before quitting is open over the menu.
/// </summary>
public static class MenuKeys
{
    public static readonly string[] Overlays = { "SettingsPanel", "QuitPopup" };

    /// <summary>The step asked for this frame: x -1/0/1 (left/right, the wheel), y -1/0/1 (down/up).</summary>
    public static (int X, int Y) Step(InputState input)
    {
        int x = 0, y = 0;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) x--;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) x++;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) y++;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) y--;
        // The wheel walks through the items in reading order: down (negative) is the next one.
        if (input.ScrollDelta < 0) x++;
        else if (input.ScrollDelta > 0) x--;
        return (Math.Sign(x), Math.Sign(y));
    }

    public static bool Submit(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South);

    public static bool Blocked(Engine engine)
    {
        foreach (var name in Overlays)
            if (engine.Find(name) != null) return true;
        return false;
    }
}
