using System.Text;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.Storage;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// The key bindings part of the settings panel. Each control's cell shows the keys, or the pad
/// buttons when the pad was used last (named as the connected pad's family labels them). A
/// click on a cell waits for the next key or pad button pressed; it is bound through
/// <see cref="KeyRebinding"/>, or refused with a message on <see cref="message"/> saying why
/// (another control holds it, or the window does). The back key or button cancels the wait of
/// another control, and the panel stays open. The texts follow the language, the refusal
/// message too.
/// </summary>
public sealed class KeyBindingsController : Behaviour, Platform.Content.IContentCheck
{
    public const string kWaitText = "settings_key_wait";
    public const string kTakenText = "settings_key_taken";
    public const string kReservedText = "settings_key_reserved";
    public const string kNotAKeyText = "settings_key_not_a_key";
    public const string kPadWaitText = "settings_pad_wait";
    public const string kPadTakenText = "settings_pad_taken";
    public const string kPadNotAButtonText = "settings_pad_not_a_button";
    /// <summary>Shown for a control with no pad button.</summary>
    public const string kPadNoneText = "settings_pad_none";
    public const string kControlTextPrefix = "settings_control_";
    /// <summary>Keys with a name of their own per language are looked up as this prefix + the key.</summary>
    public const string kKeyTextPrefix = "key_";
    public const string kKeySeparator = ", ";

    /// <summary>The texts the controller formats must exist, with their placeholders, when its scene loads.</summary>
    public void CheckContent(Engine engine)
    {
        var t = TextTable.Of(engine);
        foreach (var (key, placeholders) in new[] { (kWaitText, 0), (kTakenText, 0b11), (kReservedText, 0b1), (kNotAKeyText, 0),
            (kPadWaitText, 0), (kPadTakenText, 0b11), (kPadNotAButtonText, 0), (kPadNoneText, 0) })
        {
            if (!t.Has(key)) throw new InvalidOperationException($"KeyBindingsController needs text '{key}' in content/{TextTable.Folder}");
            foreach (var (lang, text) in t.Entries(key))
                if (((TextTable.Placeholders(text) ?? 0) & ~placeholders) != 0)
                    throw new InvalidOperationException($"text '{key}' ({lang}) uses a placeholder the controller does not fill");
        }
        // Every button of every family must have a name, printed or in words.
        foreach (var family in Enum.GetValues<PadFamily>())
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
                if (PadGlyphs.Printed(family, b) == null && !t.Has(PadGlyphs.TextKey(family, b, true)) && !t.Has(PadGlyphs.TextKey(family, b, false)))
                    throw new InvalidOperationException($"KeyBindingsController needs text '{PadGlyphs.TextKey(family, b, false)}' in content/{TextTable.Folder}");
    }

    /// <summary>Where a refused key is explained; blank while nothing is refused.</summary>
    public Text? message;

    private readonly List<KeyBindingButton> buttons = new();
    private readonly StringBuilder scratch = new();
    private KeyBindingButton? waiting;
    private RebindRefusal? lastRefusal;
    private PreferencesStore? prefs;
    private TextTable? table;
    private readonly PadFamilyReader padFamily = new();
    /// <summary>The device and pad family the cells were last written for.</summary>
    private InputDevice shownDevice;
    private PadFamily shownFamily;
    /// <summary>The frame the wait began in: the key or button that began it does not answer it.</summary>
    private long waitBegan = -1;

    /// <summary>The button waiting for a key, or null.</summary>
    public KeyBindingButton? Waiting => waiting;

    protected override void Start()
    {
        prefs = Engine.Services.Require<PreferencesStore>();
        table = TextTable.Of(Engine);
        Subscribe(GameState.Instance.dataUpdated, UpdateTexts);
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
        waitBegan = Time.FrameCount;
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
        var input = Engine.Input;
        if (input.LastDevice != shownDevice || padFamily.Read(input) != shownFamily) UpdateTexts();
        if (waiting == null || waitBegan == Time.FrameCount) return;
        var key = input.LastKeyPressed;
        if (key != Key.None) { Press(key); return; }
        var button = input.FirstGamepadButtonDown();
        if (button != GamepadButton.Count) Press(button);
    }

    /// <summary>Takes <paramref name="key"/> as the answer to the wait, if one runs.</summary>
    public RebindRefusal? Press(Key key) =>
        Answer(back => Array.IndexOf(back.Keys, key) >= 0, b => KeyRebinding.Rebind(prefs!, b.control, b.slot, key));

    /// <summary>Takes pad button <paramref name="button"/> as the answer to the wait, if one runs.</summary>
    public RebindRefusal? Press(GamepadButton button) =>
        Answer(back => Array.IndexOf(back.Pad, button) >= 0, b => KeyRebinding.Rebind(prefs!, b.control, b.slot, button));

    private RebindRefusal? Answer(Func<ControlBinding, bool> isBack, Func<KeyBindingButton, RebindRefusal?> rebind)
    {
        if (waiting == null || prefs == null) return null;
        var b = waiting;
        waiting = null;
        if (b.control != KeyRebinding.kBackControl && isBack(ControlBindings.Load(prefs).Back))
        {
            // Back, pressed while waiting, means "never mind": nothing is bound and nothing refused.
            lastRefusal = null;
            EscapeButtonDelegator.Instance?.TakePress();
            UpdateTexts();
            return null;
        }
        lastRefusal = rebind(b);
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
    public static string Explain(TextTable table, RebindRefusal refusal, LanguageCode language, PadFamily family = PadFamily.Neutral) =>
        refusal.Button is { } button ? ExplainPad(table, refusal, button, language, family) : refusal.Problem switch
    {
        RebindProblem.UsedByOther => string.Format(table.Get(kTakenText, language), KeyName(table, refusal.Key, language),
            table.Get(kControlTextPrefix + refusal.Holder, language)),
        RebindProblem.Reserved => string.Format(table.Get(kReservedText, language), KeyName(table, refusal.Key, language)),
        _ => table.Get(kNotAKeyText, language),
    };

    private static string ExplainPad(TextTable table, RebindRefusal refusal, GamepadButton button, LanguageCode language, PadFamily family) =>
        refusal.Problem == RebindProblem.UsedByOther
            ? string.Format(table.Get(kPadTakenText, language), PadName(table, family, button, language), table.Get(kControlTextPrefix + refusal.Holder, language))
            : table.Get(kPadNotAButtonText, language);

    /// <summary>A pad button as <paramref name="family"/> labels it: its printed label, else its name in words.</summary>
    public static string PadName(TextTable table, PadFamily family, GamepadButton button, LanguageCode language)
    {
        if (PadGlyphs.Printed(family, button) is { } printed) return printed;
        var own = PadGlyphs.TextKey(family, button, true);
        return table.Get(table.Has(own) ? own : PadGlyphs.TextKey(family, button, false), language);
    }

    public static string KeyName(TextTable table, Key key, LanguageCode language)
    {
        var k = kKeyTextPrefix + key;
        return table.Has(k) ? table.Get(k, language) : key.ToString();
    }

    public void UpdateTexts()
    {
        if (table == null || prefs == null) return;
        var lang = GameState.Instance.SelectedLanguage;
        var input = Engine.Input;
        shownDevice = input.LastDevice;
        shownFamily = padFamily.Read(input);
        bool pad = shownDevice == InputDevice.Gamepad;
        var bindings = ControlBindings.Load(prefs);
        foreach (var b in buttons)
        {
            if (b.Value == null) continue;
            if (b == waiting)
            {
                b.Value.Value = table.Get(pad ? kPadWaitText : kWaitText, lang);
                continue;
            }
            scratch.Clear();
            var binding = KeyRebinding.Of(bindings, b.control);
            if (pad)
            {
                foreach (var button in binding.Pad) Append(PadName(table, shownFamily, button, lang));
                if (binding.Pad.Length == 0) scratch.Append(table.Get(kPadNoneText, lang));
            }
            else
                foreach (var key in binding.Keys) Append(KeyName(table, key, lang));
            b.Value.Value = scratch.ToString();
        }
        if (message != null) message.Value = lastRefusal is { } r ? Explain(table, r, lang, shownFamily) : "";
    }

    private void Append(string name)
    {
        if (scratch.Length > 0) scratch.Append(kKeySeparator);
        scratch.Append(name);
    }
}
