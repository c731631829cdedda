using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;

namespace Nestward.Input;

/// <summary>
/// The desktop bindings of the movement buttons, the back key and restart, with their defaults.
/// Each can be remapped in the preferences store under "controls.{name}" as a comma-separated
/// list of key and gamepad button names; an unreadable entry keeps the default and is logged.
/// </summary>
public sealed class ControlBindings
{
    public const string PreferencePrefix = "controls.";
    /// <summary>Stick deflection past which the stick holds left or right.</summary>
    public const float StickThreshold = 0.5f;

    public ControlBinding Left { get; init; } = new(new[] { Key.Left, Key.A }, new[] { GamepadButton.DpadLeft });
    public ControlBinding Right { get; init; } = new(new[] { Key.Right, Key.D }, new[] { GamepadButton.DpadRight });
    public ControlBinding Jump { get; init; } = new(new[] { Key.Space, Key.Up, Key.W }, new[] { GamepadButton.South });
    public ControlBinding Back { get; init; } = new(new[] { Key.Escape }, new[] { GamepadButton.East });
    /// <summary>The pad's select button (view, share, minus) restarts: the one button that is neither played with nor a way through menus.</summary>
    public ControlBinding Restart { get; init; } = new(new[] { Key.R }, new[] { GamepadButton.Select });

    public static ControlBindings Defaults { get; } = new();

    /// <summary>The bindings from the preferences store the host registered, or the defaults without one.</summary>
    public static ControlBindings FromServices(ServiceRegistry services)
    {
        var prefs = services.Get<PreferencesStore>();
        return prefs == null ? Defaults : Load(prefs);
    }

    public static ControlBindings Load(PreferencesStore prefs)
    {
        var d = Defaults;
        return new ControlBindings
        {
            Left = Read(prefs, "left", d.Left),
            Right = Read(prefs, "right", d.Right),
            Jump = Read(prefs, "jump", d.Jump),
            Back = Read(prefs, "back", d.Back),
            Restart = Read(prefs, "restart", d.Restart),
        };
    }

    /// <summary>Stores one remapped binding (the settings screen calls this, then flushes the store).</summary>
    public static void Save(PreferencesStore prefs, string name, ControlBinding binding) =>
        prefs.SetString(PreferencePrefix + name, binding.Format());

    private static ControlBinding Read(PreferencesStore prefs, string name, ControlBinding fallback)
    {
        var text = prefs.GetString(PreferencePrefix + name);
        if (text == null) return fallback;
        var b = ControlBinding.Parse(text, out var problem);
        if (b != null) return b;
        Log.Warning($"{prefs.FilePath}: {PreferencePrefix}{name}: {problem}; the default binding is used");
        return fallback;
    }
}
