using System.Text;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// The key bindings part of the settings panel. A click on a control's key waits for the next
/// key pressed; that key is bound through <see cref="KeyRebinding"/>, or refused with a message
/// on <see cref="message"/> saying why (another control holds it, or the window does). The
/// texts follow the language, the refusal message too.
/// </summary>
public sealed class KeyBindingsController : Behaviour, Platform.Content.IContentCheck
{
    public const string kWaitText = "settings_key_wait";
    public const string kTakenText = "settings_key_taken";
    public const string kReservedText = "settings_key_reserved";
    public const string kNotAKeyText = "settings_key_not_a_key";
    public const string kControlTextPrefix = "settings_control_";
    /// <summary>Keys with a name of their own per language are looked up as this prefix + the key.</summary>
    public const string kKeyTextPrefix = "key_";
    public const string kKeySeparator = ", ";

    /// <summary>The texts the controller formats must exist, with their placeholders, when its scene loads.</summary>
    public void CheckContent(Engine engine)
    {
        var t = TextTable.Of(engine);
        foreach (var (key, placeholders) in new[] { (kWaitText, 0), (kTakenText, 0b11), (kReservedText, 0b1), (kNotAKeyText, 0) })
        {
            if (!t.Has(key)) throw new InvalidOperationException($"KeyBindingsController needs text '{key}' in content/{TextTable.Folder}");
            foreach (var (lang, text) in t.Entries(key))
                if (((TextTable.Placeholders(text) ?? 0) & ~placeholders) != 0)
                    throw new InvalidOperationException($"text '{key}' ({lang}) uses a placeholder the controller does not fill");
        }
    }

    /// <summary>Where a refused key is explained; blank while nothing is refused.</summary>
    public Text? message;

    private readonly List<KeyBindingButton> buttons = new();
    private readonly StringBuilder scratch = new();
    private KeyBindingButton? waiting;
    private RebindRefusal? lastRefusal;
    private PreferencesStore? prefs;
    private TextTable? table;
    private bool subscribed;

    /// <summary>The button waiting for a key, or null.</summary>
    public KeyBindingButton? Waiting => waiting;

    protected override void Start()
    {
        prefs = Engine.Services.Require<PreferencesStore>();
        table = TextTable.Of(Engine);
        GameState.Instance.dataUpdated.Add(UpdateTexts);
        subscribed = true;
        UpdateTexts();
    }

    internal void Register(KeyBindingButton b)
    {
        if (!buttons.Contains(b)) buttons.Add(b);
        UpdateTexts();
    }

    public void BeginRebind(KeyBindingButton b)
    {
        waiting = b;
        lastRefusal = null;
        UpdateTexts();
    }

    protected override void OnDisabled()
    {
        // A panel closed while waiting forgets the wait.
        if (waiting == null) return;
        waiting = null;
        UpdateTexts();
    }

    protected override void FrameUpdate()
    {
        if (waiting == null) return;
        var key = Engine.Input.LastKeyPressed;
        if (key == Key.None) return;
        Press(key);
    }

    /// <summary>Takes <paramref name="key"/> as the answer to the wait, if one runs.</summary>
    public RebindRefusal? Press(Key key)
    {
        if (waiting == null || prefs == null) return null;
        var b = waiting;
        waiting = null;
        lastRefusal = KeyRebinding.Rebind(prefs, b.control, b.slot, key);
        if (lastRefusal == null)
        {
            EscapeButtonDelegator.Instance?.ReloadBindings();
            Engine.FindComponent<DesktopControls>()?.ReloadBindings();
        }
        UpdateTexts();
        return lastRefusal;
    }

    public void ResetToDefaults()
    {
        if (prefs == null) return;
        KeyRebinding.ResetToDefaults(prefs);
        waiting = null;
        lastRefusal = null;
        EscapeButtonDelegator.Instance?.ReloadBindings();
        Engine.FindComponent<DesktopControls>()?.ReloadBindings();
        UpdateTexts();
    }

    /// <summary>The message for a refusal in <paramref name="language"/>.</summary>
    public static string Explain(TextTable table, RebindRefusal refusal, LanguageCode language) => refusal.Problem switch
    {
        RebindProblem.UsedByOther => string.Format(table.Get(kTakenText, language), KeyName(table, refusal.Key, language),
            table.Get(kControlTextPrefix + refusal.Holder, language)),
        RebindProblem.Reserved => string.Format(table.Get(kReservedText, language), KeyName(table, refusal.Key, language)),
        _ => table.Get(kNotAKeyText, language),
    };

    public static string KeyName(TextTable table, Key key, LanguageCode language)
    {
        var k = kKeyTextPrefix + key;
        return table.Has(k) ? table.Get(k, language) : key.ToString();
    }

    public void UpdateTexts()
    {
        if (table == null || prefs == null) return;
        var lang = GameState.Instance.SelectedLanguage;
        var bindings = ControlBindings.Load(prefs);
        foreach (var b in buttons)
        {
            if (b.Value == null) continue;
            if (b == waiting)
            {
                b.Value.Value = table.Get(kWaitText, lang);
                continue;
            }
            scratch.Clear();
            foreach (var key in KeyRebinding.Of(bindings, b.control).Keys)
            {
                if (scratch.Length > 0) scratch.Append(kKeySeparator);
                scratch.Append(KeyName(table, key, lang));
            }
            b.Value.Value = scratch.ToString();
        }
        if (message != null) message.Value = lastRefusal is { } r ? Explain(table, r, lang) : "";
    }

    protected override void OnDestroyed()
    {
        if (subscribed) GameState.InstanceIfExists?.dataUpdated.Remove(UpdateTexts);
    }
}
