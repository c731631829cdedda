using Nestward.Input;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;

namespace Nestward.UI;

/// <summary>
/// Changes the desktop key bindings of the controls in the preferences store, in the form the
/// controls read. A key is bound to one control only: a key another control holds is refused,
/// and so are the keys the window itself answers. Gamepad buttons are kept as they are.
/// </summary>
public static class KeyRebinding
{
    /// <summary>The controls, by their stored names.</summary>
    public static readonly IReadOnlyList<string> kControls = new[] { "left", "right", "jump", "back", "restart" };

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
        var keys = current.Keys.ToList();
        int before = keys.IndexOf(key);
        if (slot < keys.Count) keys[slot] = key;
        else keys.Add(key);
        // A key moved within one control leaves its old place.
        if (before >= 0 && before != Math.Min(slot, keys.Count - 1)) keys.RemoveAt(before);
        ControlBindings.Save(prefs, control, new ControlBinding(keys.ToArray(), current.Pad));
        prefs.TryFlush();
        return null;
    }

    /// <summary>Back to the default keys of every control.</summary>
    public static void ResetToDefaults(PreferencesStore prefs)
    {
        foreach (var c in kControls) prefs.DeleteKey(ControlBindings.PreferencePrefix + c);
        prefs.TryFlush();
    }
}
