/*
 * Treats several keys and gamepad buttons as one control and converts that set to and from
 * comma-separated text. The three queries scan keys, then pad buttons, stop at the first match and
 * keep no state between calls. Parse must accept the names Format writes, or a stored binding
 * cannot be read back.
 */
using Nestward.Platform.Input;

namespace Nestward.Input;

/// <summary>One control's keys and gamepad buttons; any of them holds it.</summary>
public sealed class ControlBinding
{
    public ControlBinding(Key[] keys, GamepadButton[] pad)
    {
        Keys = keys;
        Pad = pad;
    }

    public Key[] Keys { get; }
    public GamepadButton[] Pad { get; }

    public bool IsHeld(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++) if (input.GetKey(Keys[i])) return true;
        for (int i = 0; i < Pad.Length; i++) if (input.GetGamepadButton(Pad[i])) return true;
        return false;
    }

    public bool PressedThisFrame(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++) if (input.GetKeyDown(Keys[i])) return true;
        for (int i = 0; i < Pad.Length; i++) if (input.GetGamepadButtonDown(Pad[i])) return true;
        return false;
    }

    public bool ReleasedThisFrame(InputState input)
    {
        // One input going up is enough, so this can be true while another still holds the control.
        for (int i = 0; i < Keys.Length; i++) if (input.GetKeyUp(Keys[i])) return true;
        for (int i = 0; i < Pad.Length; i++) if (input.GetGamepadButtonUp(Pad[i])) return true;
        return false;
    }

    /// <summary>The stored form: key and pad button names joined by commas, e.g. "Left,A,DpadLeft".</summary>
    public string Format() => string.Join(",", Keys.Select(k => k.ToString()).Concat(Pad.Select(p => p.ToString())));

    /// <summary>Reads the stored form; null names what could not be read.</summary>
    public static ControlBinding? Parse(string text, out string? problem)
    {
        var keys = new List<Key>();
        var pad = new List<GamepadButton>();
        problem = null;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Matching is case-sensitive and tries keys first, so a name found in both enums
            // becomes a key. One bad name rejects the whole text.
            if (Enum.TryParse<Key>(raw, false, out var k) && k is not (Key.None or Key.Count)) keys.Add(k);
            else if (Enum.TryParse<GamepadButton>(raw, false, out var b) && b != GamepadButton.Count) pad.Add(b);
            else { problem = $"'{raw}' is neither a key nor a gamepad button"; return null; }
        }
        // Text with no names, such as ",", yields a binding that is never held rather than a
        // problem.
        return new ControlBinding(keys.ToArray(), pad.ToArray());
    }
}
