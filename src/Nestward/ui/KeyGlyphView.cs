using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Draws the key a control is bound to, so a prompt names the key the player chose: the arrow
/// keys and the space bar as their own pictures, any other key as a blank cap with its name on
/// it. It reads the binding each time it is shown and follows the language.
/// The arrows run up, down, left, right.
/// </summary>
public sealed class KeyGlyphView : Behaviour
{
    public const string kLabelName = "Label";

    /// <summary>The control whose first key is drawn: left, right, jump, back or restart.</summary>
    public string control = "";
    public Sprite? blank;
    public Sprite? space;
    public List<Sprite> arrows = new();

    private Image? image;
    private Text? label;
    private TextTable? table;
    private Key key = Key.None;
    private LanguageCode drawnLanguage;
    private bool drawn;
    private bool shown = true;

    /// <summary>The key drawn, <see cref="Key.None"/> when the control has none.</summary>
    public Key Key => key;
    public string Label => label?.Value ?? "";
    public Sprite? Picture => image?.Sprite;

    protected override void Wake()
    {
        image = GetComponent<Image>() ?? throw new InvalidOperationException($"{Object.Path}: KeyGlyphView needs an Image");
        label = Transform.Find(kLabelName)?.Object.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{Object.Path}: KeyGlyphView needs a child '{kLabelName}' with a Text");
    }

    protected override void Start()
    {
        if (!KeyRebinding.kControls.Contains(control))
            throw new InvalidOperationException($"{Object.Path}: KeyGlyphView control '{control}' is not one of {string.Join(", ", KeyRebinding.kControls)}");
        if (arrows.Count != 4) throw new InvalidOperationException($"{Object.Path}: KeyGlyphView arrows needs 4 entries (up, down, left, right), has {arrows.Count}");
        table = TextTable.Of(Engine);
        Refresh();
    }

    /// <summary>Reads the control's binding again and draws it.</summary>
    public void Refresh()
    {
        var keys = KeyRebinding.Of(ControlBindings.FromServices(Engine.Services), control).Keys;
        key = keys.Length > 0 ? keys[0] : Key.None;
        drawn = false;
        Draw();
    }

    /// <summary>Shows or hides the glyph; a control with no key shows nothing.</summary>
    public void SetShown(bool on)
    {
        if (on && !shown) Refresh();
        shown = on;
        Apply();
    }

    protected override void FrameUpdate()
    {
        if (shown) Draw();
    }

    private void Draw()
    {
        if (image == null || label == null || table == null) return;
        var language = GameState.Instance.SelectedLanguage;
        if (drawn && language == drawnLanguage) return;
        drawn = true;
        drawnLanguage = language;
        label.Value = "";
        image.Sprite = key switch
        {
            Key.None => null,
            Key.Up => arrows[0],
            Key.Down => arrows[1],
            Key.Left => arrows[2],
            Key.Right => arrows[3],
            Key.Space => space,
            _ => blank,
        };
        if (image.Sprite == blank && key != Key.None) label.Value = KeyBindingsController.KeyName(table, key, language);
        Apply();
    }

    private void Apply()
    {
        if (image == null || label == null) return;
        image.Enabled = shown && image.Sprite != null;
        label.Enabled = shown && label.Value.Length > 0;
    }
}
