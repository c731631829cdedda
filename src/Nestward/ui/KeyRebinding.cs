using Nestward.Input;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;

namespace Nestward.UI;

/// <summary>
/// Changes the desktop bindings of the controls in the preferences store, in the form the
/// controls read: keys and pad buttons alike. A key or a pad button is bound to one control
/// only: one another control holds is refused, and so are the keys the window itself answers.
/// Rebinding a key keeps the control's pad buttons, and rebinding a pad button its keys.
/// </summary>
public static class KeyRebinding
{
    /// <summary>The controls, by their stored names.</summary>
    public static readonly IReadOnlyList<string> kControls = new[] { "left", "right", "jump", kBackControl, "restart" };
    public const string kBackControl = "back";

    /// <summary>Keys the window answers (debug overlay, scene reload, full screen): never bindable.</summary>
    public static readonly IReadOnlyList<Key> kReservedKeys = new[] { Key.F1, Key.F5, Key.F11 };

    public static ControlBinding Of(ControlBindings bindings, string control) => control switch
    {
        "left" => bindings.Left,
        "right" => bindings.Right,
        "jump" => bindings.Jump,
        "back" => bindings.Back,
        "restart" => bindings.Restart,
        _ => throw new ArgumentException($"no control '{control}' (expected {string.Join(", ", kControls)})", nameof(control)),
    };

    /// <summary>The control holding <paramref name="key"/>, or null.</summary>
    public static string? HolderOf(ControlBindings bindings, Key key)
    {
        foreach (var c in kControls) if (Array.IndexOf(Of(bindings, c).Keys, key) >= 0) return c;
        return null;
    }

    /// <summary>The control holding pad button <paramref name="button"/>, or null.</summary>
    public static string? HolderOf(ControlBindings bindings, GamepadButton button)
    {
        foreach (var c in kControls) if (Array.IndexOf(Of(bindings, c).Pad, button) >= 0) return c;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the key in <paramref name="slot"/> of the control (a slot past
    /// its keys adds one). Null when bound and stored; otherwise what refused it, and nothing changes.
    /// </summary>
    public static RebindRefusal? Rebind(PreferencesStore prefs, string control, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (key is Key.None or Key.Count) return new RebindRefusal(RebindProblem.NotAKey, key, null);
        if (kReservedKeys.Contains(key)) return new RebindRefusal(RebindProblem.Reserved, key, null);
        var bindings = ControlBindings.Load(prefs);
        var holder = HolderOf(bindings, key);
        if (holder != null && holder != control) return new RebindRefusal(RebindProblem.UsedByOther, key, holder);
        var current = Of(bindings, control);
        Store(prefs, control, new ControlBinding(Placed(current.Keys, slot, key), current.Pad));
        return null;
    }

    /// <summary>
    /// Makes pad button <paramref name="button"/> the one in <paramref name="slot"/> of the
    /// control's pad buttons (a slot past them adds one), by the same rules as a key.
    /// </summary>
    public static RebindRefusal? Rebind(PreferencesStore prefs, string control, int slot, GamepadButton button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (button is < 0 or >= GamepadButton.Count) return new RebindRefusal(RebindProblem.NotAKey, Key.None, null, button);
        var bindings = ControlBindings.Load(prefs);
        var holder = HolderOf(bindings, button);
        if (holder != null && holder != control) return new RebindRefusal(RebindProblem.UsedByOther, Key.None, holder, button);
        var current = Of(bindings, control);
        Store(prefs, control, new ControlBinding(current.Keys, Placed(current.Pad, slot, button)));
        return null;
    }

    private static void Store(PreferencesStore prefs, string control, ControlBinding binding)
    {
        ControlBindings.Save(prefs, control, binding);
        prefs.TryFlush();
    }

    /// <summary><paramref name="item"/> put in <paramref name="slot"/>; one moved within the list leaves its old place.</summary>
    private static T[] Placed<T>(T[] current, int slot, T item)
    {
        var list = current.ToList();
        int before = list.IndexOf(item);
        if (slot < list.Count) list[slot] = item;
        else list.Add(item);
        if (before >= 0 && before != Math.Min(slot, list.Count - 1)) list.RemoveAt(before);
        return list.ToArray();
    }

    /// <summary>Back to the default keys of every control.</summary>
    public static void ResetToDefaults(PreferencesStore prefs)
    {
        foreach (var c in kControls) prefs.DeleteKey(ControlBindings.PreferencePrefix + c);
        prefs.TryFlush();
    }
}
