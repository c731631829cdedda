using System.Numerics;

namespace Nestward.Platform.Input;

/// <summary>
/// The devices' state for one frame: keys, mouse, touches, one gamepad. Sources write the
/// current state; "pressed this frame" and "released this frame" compare with the previous
/// frame. Screen positions are in virtual-screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    /// <summary>
    /// Stick deflection past which moving it counts as using the pad: well above the backend's
    /// dead zone, so a resting stick that drifts a little does not take the prompts from the keys.
    /// </summary>
    public const float StickUseThreshold = 0.5f;
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] prevKeys = new bool[(int)Key.Count];
    private readonly bool[] keyTapped = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[MouseButtonCount];
    private readonly bool[] prevMouse = new bool[MouseButtonCount];
    private readonly bool[] mouseTapped = new bool[MouseButtonCount];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] prevPad = new bool[(int)GamepadButton.Count];
    private readonly List<Touch> touches = new();

    public Vector2 MousePosition { get; set; }
    /// <summary>False where no mouse exists (a touch-only device) or it left the window.</summary>
    public bool MousePresent { get; set; } = true;
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>The name the system reports for the connected pad; empty without one.</summary>
    public string GamepadName { get; set; } = "";
    /// <summary>Left stick, each axis -1..1, y up.</summary>
    public Vector2 GamepadStick
    {
        get => stick;
        set
        {
            if (value.Length() >= StickUseThreshold && stick.Length() < StickUseThreshold) LastDevice = InputDevice.Gamepad;
            stick = value;
        }
    }
    private Vector2 stick;

    /// <summary>
    /// Which device was used last: a key, a mouse button or a touch going down makes it the
    /// keyboard's, a pad button going down or the stick pushed past <see cref="StickUseThreshold"/>
    /// the pad's. Moving the mouse or scrolling changes nothing. Prompts follow it.
    /// </summary>
    public InputDevice LastDevice { get; set; }
    /// <summary>Keys typed this frame as text (for rebinding and text fields).</summary>
    public Key LastKeyPressed { get; private set; }

    /// <summary>Starts a new frame: the current state becomes the previous one.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(mouse, prevMouse, mouse.Length);
        Array.Clear(mouseTapped);
        Array.Clear(keyTapped);
        Array.Copy(pad, prevPad, pad.Length);
        ScrollDelta = 0;
        LastKeyPressed = Key.None;
    }

    public void SetKey(Key key, bool down)
    {
        if (down && !keys[(int)key]) { LastKeyPressed = key; LastDevice = InputDevice.KeyboardAndMouse; }
        keys[(int)key] = down;
    }

    public bool GetKey(Key key) => keys[(int)key];
    /// <summary>Pressed this frame: a new hold, or a tap that went down and up within the frame.</summary>
    public bool GetKeyDown(Key key) => (keys[(int)key] && !prevKeys[(int)key]) || keyTapped[(int)key];

    /// <summary>
    /// Records a key that went down and up between two polls (a quick tap), which the held state
    /// cannot show; it counts as pressed this frame and released by the next.
    /// </summary>
    public void TapKey(Key key)
    {
        keyTapped[(int)key] = true;
        LastKeyPressed = key;
        LastDevice = InputDevice.KeyboardAndMouse;
    }

    /// <summary>The key was pressed and released within this frame.</summary>
    public bool GetKeyTapped(Key key) => keyTapped[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && prevKeys[(int)key];

    public void SetMouseButton(int button, bool down)
    {
        if (down && !mouse[button]) LastDevice = InputDevice.KeyboardAndMouse;
        mouse[button] = down;
    }
    public bool GetMouseButton(int button) => mouse[button];
    public bool GetMouseButtonDown(int button) => mouse[button] && !prevMouse[button];
    public bool GetMouseButtonUp(int button) => !mouse[button] && prevMouse[button];

    /// <summary>
    /// Records a click that went down and up between two polls: the held state cannot show it,
    /// so a source that sees both edges in one poll reports it here.
    /// </summary>
    public void TapMouseButton(int button)
    {
        mouseTapped[button] = true;
        LastDevice = InputDevice.KeyboardAndMouse;
    }
    /// <summary>The button was pressed and released within this frame.</summary>
    public bool GetMouseButtonTapped(int button) => mouseTapped[button];

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if (down && !pad[(int)b]) LastDevice = InputDevice.Gamepad;
        pad[(int)b] = down;
    }

    /// <summary>The first pad button that went down this frame, or <see cref="GamepadButton.Count"/> for none.</summary>
    public GamepadButton FirstGamepadButtonDown()
    {
        for (int i = 0; i < pad.Length; i++) if (pad[i] && !prevPad[i]) return (GamepadButton)i;
        return GamepadButton.Count;
    }
    public bool GetGamepadButton(GamepadButton b) => pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => pad[(int)b] && !prevPad[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => !pad[(int)b] && prevPad[(int)b];

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public void ClearTouches() => touches.Clear();
    public void AddTouch(Touch t)
    {
        if (t.Phase == TouchPhase.Began) LastDevice = InputDevice.KeyboardAndMouse;
        touches.Add(t);
    }
}
