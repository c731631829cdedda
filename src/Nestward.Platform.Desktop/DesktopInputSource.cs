using System.Numerics;
using Nestward.Platform.Input;
using Nestward.Platform.Rendering;
using Raylib_cs;
using GamepadButton = Nestward.Platform.Input.GamepadButton;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Fills the input state from raylib: keys, the mouse mapped through the letterbox into
/// virtual-screen pixels with y up, and the first gamepad. The window system on the desktop
/// reports no real touches (raylib's single "touch" is the mouse itself), so the touch list
/// stays empty and the mouse drives the pointer module as pointers -1, -2, -3.
///
/// The window library keeps one state per key and button per frame, so a tap that goes down and
/// up between two frames would be lost: keys are found in its queue of presses, mouse buttons in
/// the X server's raw events, and either is reported as a tap (pressed, then released).
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    /// <summary>Stick movement below this is treated as rest.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>
    /// Set to a pad's name, it makes the game believe such a pad is plugged in (with nothing
    /// pressed on it) and is always the device used last, so its prompts can be looked at on a
    /// machine without one, such as a screenshot run under a virtual display, while the mouse
    /// and keys open the screens to look at. A real pad plugged in takes over.
    /// </summary>
    public const string FakePadVariable = "NESTWARD_FAKE_GAMEPAD";
    private const int Gamepad = 0;

    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private static readonly (GamepadButton pad, Raylib_cs.GamepadButton rl)[] PadMap =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    };

    private static readonly Dictionary<int, Key> KeyOf = BuildKeyOf();
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly Func<Letterbox> letterbox;
    private X11RawButtons? raw;
    private bool rawTried;
    private readonly string? fakePad = Environment.GetEnvironmentVariable(FakePadVariable) is { Length: > 0 } n ? n : null;
    /// <summary>The connected pad's name, read once when it appears: the library's answer is a new string each time.</summary>
    private string padName = "";
    private bool padWasAvailable;

    public DesktopInputSource(Func<Letterbox> letterbox) { this.letterbox = letterbox; }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        });
        return map.ToArray();
    }

    private static Dictionary<int, Key> BuildKeyOf()
    {
        var d = new Dictionary<int, Key>();
        foreach (var (key, rl) in KeyMap) d[(int)rl] = key;
        return d;
    }

    public void Poll(InputState state)
    {
        foreach (var (key, rl) in KeyMap) state.SetKey(key, Raylib.IsKeyDown(rl));
        // Every press is queued even when its release came in the same frame.
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0)
            if (KeyOf.TryGetValue(queued, out var key) && !state.GetKey(key)) state.TapKey(key);

        var lb = letterbox();
        var window = Raylib.GetMousePosition();
        state.MousePosition = lb.WindowToVirtual(window);
        state.MousePresent = Raylib.IsCursorOnScreen();
        if (!rawTried) { rawTried = true; raw = X11RawButtons.TryOpen(); }
        // The pointer over the window is enough: without a window manager it is never "focused".
        raw?.Poll(state.MousePresent);
        for (int b = 0; b < Buttons.Length; b++)
        {
            bool was = state.GetMouseButton(b), down = Raylib.IsMouseButtonDown(Buttons[b]);
            state.SetMouseButton(b, down);
            if (!was && !down && raw != null && raw.Presses(b) > 0 && raw.Releases(b) > 0) state.TapMouseButton(b);
        }
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        state.ClearTouches();

        bool pad = Raylib.IsGamepadAvailable(Gamepad);
        if (pad != padWasAvailable) padName = pad ? Raylib.GetGamepadName_(Gamepad) ?? "" : "";
        padWasAvailable = pad;
        state.GamepadConnected = pad;
        state.GamepadName = padName;
        if (!pad && fakePad != null)
        {
            state.GamepadConnected = true;
            state.GamepadName = fakePad;
            state.LastDevice = InputDevice.Gamepad;
        }
        if (pad)
        {
            foreach (var (b, rl) in PadMap) state.SetGamepadButton(b, Raylib.IsGamepadButtonDown(Gamepad, rl));
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            state.GamepadStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        }
        else
        {
            foreach (var (b, _) in PadMap) state.SetGamepadButton(b, false);
            state.GamepadStick = Vector2.Zero;
        }
    }

    /// <summary>Whether input has come since the last poll, as far as the X server's raw events tell (false without them).</summary>
    public bool InputWaiting => raw?.Pending == true;

    public void Dispose() => raw?.Dispose();
}
