using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Draws the pad button a control is bound to as the connected pad shows it: a lettered round
/// button for the letter families (the letters coloured on the pad that colours them), a shape
/// on the round button for the shape family, the lit place among four for a pad of unknown
/// make, the d-pad with the arm lit, and a labelled pill for the shoulder and menu buttons. It
/// follows the pad in hand, the language and, each time it is shown, the player's binding.
/// The lists run by the pad's positions: south, east, west, north; the d-pad's up, down, left, right.
/// </summary>
public sealed class PadGlyphView : Behaviour
{
    public const string kShapeName = "Shape";
    public const string kLabelName = "Label";
    private const int FaceCount = 4;

    /// <summary>The control whose first pad button is drawn: left, right, jump, back or restart.</summary>
    public string control = "";
    public Sprite? round;
    public Sprite? pill;
    public List<Sprite> dpad = new();
    public List<Sprite> shapes = new();
    public List<Sprite> places = new();
    /// <summary>The letters' colours on a pad that colours them, by position.</summary>
    public List<Color> letter_colors = new();
    /// <summary>The letters' colour elsewhere, and the pill's label.</summary>
    public Color label_color = Color.White;

    private Image? image;
    private Image? shape;
    private Text? label;
    private TextTable? table;
    private readonly PadFamilyReader padFamily = new();
    private GamepadButton button = GamepadButton.Count;
    private PadFamily drawnFamily;
    private LanguageCode drawnLanguage;
    private bool drawn;
    private bool shown = true;

    /// <summary>The pad button drawn, <see cref="GamepadButton.Count"/> when the control has none.</summary>
    public GamepadButton Button => button;
    public PadFamily Family => drawnFamily;
    /// <summary>The label drawn on the button, empty when the button is a picture alone.</summary>
    public string Label => label?.Value ?? "";
    public Sprite? Picture => image?.Sprite;
    public Sprite? ShapePicture => shape is { Enabled: true } ? shape.Sprite : null;

    protected override void Wake()
    {
        image = GetComponent<Image>() ?? throw new InvalidOperationException($"{Object.Path}: PadGlyphView needs an Image");
        shape = Transform.Find(kShapeName)?.Object.GetComponent<Image>()
            ?? throw new InvalidOperationException($"{Object.Path}: PadGlyphView needs a child '{kShapeName}' with an Image");
        label = Transform.Find(kLabelName)?.Object.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{Object.Path}: PadGlyphView needs a child '{kLabelName}' with a Text");
    }

    protected override void Start()
    {
        if (!KeyRebinding.kControls.Contains(control))
            throw new InvalidOperationException($"{Object.Path}: PadGlyphView control '{control}' is not one of {string.Join(", ", KeyRebinding.kControls)}");
        foreach (var (list, name, count) in new[] { (dpad.Count, "dpad", 4), (shapes.Count, "shapes", FaceCount), (places.Count, "places", FaceCount), (letter_colors.Count, "letter_colors", FaceCount) })
            if (list != count) throw new InvalidOperationException($"{Object.Path}: PadGlyphView {name} needs {count} entries, has {list}");
        table = TextTable.Of(Engine);
        Refresh();
    }

    /// <summary>Reads the control's binding again and draws it.</summary>
    public void Refresh()
    {
        var pad = KeyRebinding.Of(ControlBindings.FromServices(Engine.Services), control).Pad;
        button = pad.Length > 0 ? pad[0] : GamepadButton.Count;
        drawn = false;
        Draw();
    }

    /// <summary>Shows or hides the glyph; a control with no pad button shows nothing.</summary>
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
        if (image == null || shape == null || label == null || table == null) return;
        var family = padFamily.Read(Engine.Input);
        var language = GameState.Instance.SelectedLanguage;
        if (drawn && family == drawnFamily && language == drawnLanguage) return;
        drawn = true;
        drawnFamily = family;
        drawnLanguage = language;
        shape.Sprite = null;
        label.Value = "";
        label.Color = label_color;
        if (button == GamepadButton.Count) { image.Sprite = null; Apply(); return; }
        int face = Face(button);
        if (PadGlyphs.IsDpad(button))
            image.Sprite = dpad[button - GamepadButton.DpadUp];
        else if (face >= 0 && family == PadFamily.Neutral)
            image.Sprite = places[face];
        else if (face >= 0 && family == PadFamily.PlayStation)
        {
            image.Sprite = round;
            shape.Sprite = shapes[face];
        }
        else
        {
            image.Sprite = face >= 0 ? round : pill;
            label.Value = KeyBindingsController.PadName(table, family, button, language);
            if (face >= 0 && family == PadFamily.Xbox) label.Color = letter_colors[face];
        }
        Apply();
    }

    private void Apply()
    {
        if (image == null || shape == null || label == null) return;
        image.Enabled = shown && image.Sprite != null;
        shape.Enabled = shown && shape.Sprite != null;
        label.Enabled = shown && label.Value.Length > 0;
    }

    /// <summary>The face button's index in the position lists, -1 for other buttons.</summary>
    private static int Face(GamepadButton b) => b switch
    {
        GamepadButton.South => 0,
        GamepadButton.East => 1,
        GamepadButton.West => 2,
        GamepadButton.North => 3,
        _ => -1,
    };
}
