using Nestward.Platform.Core;
using Nestward.Platform.Desktop;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;

namespace Nestward.UI;

/// <summary>
/// The desktop's own settings: full screen, key bindings and pausing when the window loses
/// focus. They live in the preferences store, apart from the progress record, and are written
/// through at once.
/// </summary>
public sealed class DesktopSettings : IWindowPreferences
{
    public const string kFullScreenKey = "fullScreen";
    public const string kPauseOnFocusLossKey = "pauseOnFocusLoss";
    public const string kBindingKeyPrefix = "keys.";
    /// <summary>Each action holds this many keys: a main one and a spare.</summary>
    public const int kSlotsPerAction = 2;
    public const char kKeySeparator = ',';

    /// <summary>Keys the window itself answers (debug overlay, reload, full screen): never bindable.</summary>
    public static readonly IReadOnlyList<Key> kReservedKeys = new[] { Key.F1, Key.F5, Key.F11 };

    private static readonly Dictionary<GameAction, Key[]> Defaults = new()
    {
        [GameAction.Left] = new[] { Key.Left, Key.A },
        [GameAction.Right] = new[] { Key.Right, Key.D },
        [GameAction.Jump] = new[] { Key.Space, Key.Up },
        [GameAction.Back] = new[] { Key.Escape, Key.Backspace },
        [GameAction.Restart] = new[] { Key.R, Key.None },
    };

    private readonly PreferencesStore store;
    private readonly Dictionary<GameAction, Key[]> bindings = new();

    public DesktopSettings(PreferencesStore store)
    {
        this.store = store;
        foreach (var action in Enum.GetValues<GameAction>()) bindings[action] = Load(action);
    }

    /// <summary>The settings of the engine's host, made on first use over its preferences store.</summary>
    public static DesktopSettings Of(Engine engine)
    {
        var existing = engine.Services.Get<DesktopSettings>();
        if (existing != null) return existing;
        var made = new DesktopSettings(engine.Services.Require<PreferencesStore>());
        engine.Services.Set(made);
        engine.Services.Set<IWindowPreferences>(made);
        return made;
    }

    /// <summary>Raised after any setting here changes.</summary>
    public CallbackList changed { get; } = new();

    public bool FullScreen
    {
        get => store.GetInt(kFullScreenKey, 0) != 0;
        set => Write(kFullScreenKey, value);
    }

    /// <summary>On by default: a game left behind another window waits for the player.</summary>
    public bool PauseOnFocusLoss
    {
        get => store.GetInt(kPauseOnFocusLossKey, 1) != 0;
        set => Write(kPauseOnFocusLossKey, value);
    }

    public Key KeyFor(GameAction action, int slot) => bindings[action][slot];

    /// <summary>Whether any key bound to <paramref name="action"/> is held.</summary>
    public bool IsHeld(InputState input, GameAction action)
    {
        foreach (var k in bindings[action]) if (k != Key.None && input.GetKey(k)) return true;
        return false;
    }

    /// <summary>Whether a key bound to <paramref name="action"/> went down this frame.</summary>
    public bool WentDown(InputState input, GameAction action)
    {
        foreach (var k in bindings[action]) if (k != Key.None && input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Whether a key bound to <paramref name="action"/> was released this frame.</summary>
    public bool WentUp(InputState input, GameAction action)
    {
        foreach (var k in bindings[action]) if (k != Key.None && input.GetKeyUp(k)) return true;
        return false;
    }

    /// <summary>The action that holds <paramref name="key"/>, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        foreach (var (action, keys) in bindings)
            if (Array.IndexOf(keys, key) >= 0) return action;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to one slot of <paramref name="action"/>. A key reserved by
    /// the window or bound to another action is refused: the result names the refusal and
    /// nothing changes. Null means bound.
    /// </summary>
    public RebindRefusal? Rebind(GameAction action, int slot, Key key)
    {
        if ((uint)slot >= kSlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"an action has {kSlotsPerAction} key slots");
        if (key == Key.None || key == Key.Count) return new RebindRefusal(RebindProblem.NotAKey, key, null);
        if (kReservedKeys.Contains(key)) return new RebindRefusal(RebindProblem.Reserved, key, null);
        var holder = ActionOf(key);
        if (holder != null && holder != action) return new RebindRefusal(RebindProblem.UsedByOther, key, holder);
        var keys = bindings[action];
        // Moving a key between the two slots of one action leaves the other slot empty.
        int already = Array.IndexOf(keys, key);
        if (already >= 0 && already != slot) keys[already] = Key.None;
        keys[slot] = key;
        Save(action);
        return null;
    }

    public void ResetKeyBindings()
    {
        foreach (var action in Enum.GetValues<GameAction>())
        {
            bindings[action] = (Key[])Defaults[action].Clone();
            store.DeleteKey(kBindingKeyPrefix + action);
        }
        store.Flush();
        changed.Invoke();
    }

    private Key[] Load(GameAction action)
    {
        var keys = (Key[])Defaults[action].Clone();
        var stored = store.GetString(kBindingKeyPrefix + action);
        if (stored == null) return keys;
        var parts = stored.Split(kKeySeparator);
        if (parts.Length != kSlotsPerAction)
        {
            Log.Warning($"{store.FilePath}: '{kBindingKeyPrefix}{action}' holds '{stored}', not {kSlotsPerAction} keys; the default keys are used");
            return keys;
        }
        var read = new Key[kSlotsPerAction];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse(parts[i], out read[i]) || read[i] == Key.Count || !Enum.IsDefined(read[i]))
            {
                Log.Warning($"{store.FilePath}: '{kBindingKeyPrefix}{action}' names no key '{parts[i]}'; the default keys are used");
                return keys;
            }
        }
        return read;
    }

    private void Save(GameAction action)
    {
        store.SetString(kBindingKeyPrefix + action, string.Join(kKeySeparator, bindings[action]));
        store.Flush();
        changed.Invoke();
    }

    private void Write(string key, bool value)
    {
        store.SetInt(key, value ? 1 : 0);
        store.Flush();
        changed.Invoke();
    }
}
