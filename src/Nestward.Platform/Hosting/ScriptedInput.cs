using System.Numerics;
using Nestward.Platform.Input;

namespace Nestward.Platform.Hosting;

/// <summary>
/// An input source driven by a test or a recorded run: set what is held, and every poll reports
/// it. Touches are given per frame with their phases; those that end are dropped after one poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = new();
    private readonly bool[] mouse = new bool[InputState.MouseButtonCount];
    private readonly bool[] taps = new bool[InputState.MouseButtonCount];
    private readonly HashSet<GamepadButton> pad = new();
    private readonly HashSet<Key> keyTaps = new();
    private readonly List<Touch> touches = new();

    public Vector2 MousePosition { get; set; }
    public bool MousePresent { get; set; } = true;
    public bool GamepadConnected { get; set; }
    /// <summary>The name the pad reports while connected.</summary>
    public string GamepadName { get; set; } = "";
    public Vector2 GamepadStick { get; set; }

    public void Press(Key key) => keys.Add(key);
    public void Release(Key key) => keys.Remove(key);
    public void ReleaseAll() { keys.Clear(); Array.Clear(mouse); pad.Clear(); touches.Clear(); }
    public void SetMouseButton(int button, bool down) => mouse[button] = down;
    /// <summary>A click pressed and released before the next poll; the held state stays as it is.</summary>
    public void TapMouseButton(int button) => taps[button] = true;
    /// <summary>A key pressed and released before the next poll.</summary>
    public void TapKey(Key key) => keyTaps.Add(key);
    public void Press(GamepadButton b) => pad.Add(b);
    public void Release(GamepadButton b) => pad.Remove(b);

    /// <summary>Puts a finger at a position for the next poll; the phase follows from the last one.</summary>
    public void Touch(int fingerId, Vector2 position, TouchPhase? phase = null)
    {
        int i = touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0)
        {
            touches.Add(new Touch { FingerId = fingerId, Position = position, Phase = phase ?? TouchPhase.Began });
            return;
        }
        var t = touches[i];
        var p = phase ?? (t.Position == position ? TouchPhase.Stationary : TouchPhase.Moved);
        touches[i] = new Touch { FingerId = fingerId, Position = position, DeltaPosition = position - t.Position, Phase = p };
    }

    /// <summary>Lifts a finger: the next poll reports it ended, then it is gone.</summary>
    public void Lift(int fingerId)
    {
        int i = touches.FindIndex(t => t.FingerId == fingerId);
        if (i >= 0) { var t = touches[i]; t.Phase = TouchPhase.Ended; t.DeltaPosition = Vector2.Zero; touches[i] = t; }
    }

    public void Poll(InputState state)
    {
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, keys.Contains(k));
        foreach (var k in keyTaps) state.TapKey(k);
        keyTaps.Clear();
        for (int b = 0; b < mouse.Length; b++)
        {
            state.SetMouseButton(b, mouse[b]);
            if (taps[b]) state.TapMouseButton(b);
            taps[b] = false;
        }
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) state.SetGamepadButton(b, pad.Contains(b));
        state.MousePosition = MousePosition;
        state.MousePresent = MousePresent;
        state.GamepadConnected = GamepadConnected;
        state.GamepadName = GamepadConnected ? GamepadName : "";
        state.GamepadStick = GamepadStick;
        state.ClearTouches();
        foreach (var t in touches) state.AddTouch(t);
        // After a poll a new finger is held still unless moved again, and an ended one is gone.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            touches[i] = t;
        }
    }
}
