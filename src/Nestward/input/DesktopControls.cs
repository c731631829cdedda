using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.Input;

/// <summary>
/// Keys and the gamepad hold the same left, right and jump buttons as fingers do, each device as
/// a pointer of its own, so the last-pressed rule covers keys, pads and screen buttons together
/// and a held key behaves like a held finger. R (by default) restarts the level.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Pointer ids for the keyboard and the gamepad, clear of touches (0 and up) and the mouse (-1 to -3).</summary>
    public const int KeyboardPointerId = -100;
    public const int GamepadPointerId = -101;

    private MyButton? left, right, jump;
    /// <summary>Buttons a tap pressed last frame, to be released now (bit per button).</summary>
    private int tapped;
    private ControlBindings bindings = ControlBindings.Defaults;
    private LevelManager? levelManager;
    private Camera.CameraScript? view;

    protected override void Start()
    {
        var controller = GetComponent<MovementButtonController>() ?? GetComponentInChildren<MovementButtonController>();
        left = controller?.Button(MovementButtonController.LeftName);
        right = controller?.Button(MovementButtonController.RightName);
        jump = controller?.Button(MovementButtonController.JumpName);
        bindings = ControlBindings.FromServices(Engine.Services);
        levelManager = LevelManager.Find(Engine);
        view = Engine.Find(SceneNames.MainCamera)?.GetComponent<Camera.CameraScript>();
    }

    /// <summary>Reads the key bindings again after the player changed them.</summary>
    public void ReloadBindings() => bindings = ControlBindings.FromServices(Engine.Services);

    protected override void FrameUpdate()
    {
        var input = Engine.Input;
        var stick = input.GamepadConnected ? input.GamepadStick.X : 0f;
        int wasTapped = tapped;
        tapped = 0;
        Drive(left, bindings.Left, stick <= -ControlBindings.StickThreshold, 1, wasTapped);
        Drive(right, bindings.Right, stick >= ControlBindings.StickThreshold, 2, wasTapped);
        Drive(jump, bindings.Jump, false, 4, wasTapped);
        if (bindings.Restart.PressedThisFrame(input) && levelManager != null && levelManager.IsActiveAndEnabled && !levelManager.gamePaused)
            LevelLoaderScript.Instance?.LoadLevel((int)levelManager.room_id, (int)levelManager.level_id);
    }

    private void Drive(MyButton? button, ControlBinding binding, bool stick, int bit, int wasTapped)
    {
        if (button == null) return;
        var input = Engine.Input;
        // Keys and pad are separate pointers: letting go of one leaves the other holding the button.
        bool keys = false, tap = false, pad = stick;
        for (int i = 0; i < binding.Keys.Length; i++)
        {
            keys |= input.GetKey(binding.Keys[i]);
            tap |= input.GetKeyTapped(binding.Keys[i]);
        }
        for (int i = 0; i < binding.Pad.Length; i++) pad |= input.GetGamepadButton(binding.Pad[i]);
        // A tap that went down and up between two frames holds the button for this frame only.
        if (tap && !keys && (wasTapped & bit) == 0) { keys = true; tapped |= bit; }
        // Pressing a button brings a dragged view back, whichever device presses it.
        if ((keys || pad) && view != null && !view.IsDestroyed) view.ReturnAfterDrag();
        if (keys) button.Report(KeyboardPointerId, true); else button.Release(KeyboardPointerId);
        if (pad) button.Report(GamepadPointerId, true); else button.Release(GamepadPointerId);
    }
}
