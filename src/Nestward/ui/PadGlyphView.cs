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
/// follows the pad in hand and the language. The lists run by the pad's positions: south,
/// east, west, north; the d-pad's up, down, left, right.
/// </summary>
public sealed class PadGlyphView : BindingGlyphView
{
    public const string kShapeName = "Shape";
    private const int FaceCount = 4;

    public Sprite? round;
    public Sprite? pill;
    public List<Sprite> dpad = new();
    public List<Sprite> shapes = new();
    public List<Sprite> places = new();
    /// <summary>The letters' colours on a pad that colours them, by position.</summary>
    public List<Color> letter_colors = new();
    /// <summary>The letters' colour elsewhere, and the pill's label.</summary>
    public Color label_color = Color.White;

    private Image? shape;
    private readonly PadFamilyReader padFamily = new();
    private GamepadButton button = GamepadButton.Count;
    private PadFamily drawnFamily;
    private LanguageCode drawnLanguage;

    /// <summary>The pad button drawn, <see cref="GamepadButton.Count"/> when the control has none.</summary>
    public GamepadButton Button => button;
    public PadFamily Family => drawnFamily;
    public Sprite? ShapePicture => shape is { Enabled: true } ? shape.Sprite : null;

    protected override void Wake()
    {
        base.Wake();
        shape = Transform.Find(kShapeName)?.Object.GetComponent<Image>()
            ?? throw new InvalidOperationException($"{Object.Path}: PadGlyphView needs a child '{kShapeName}' with an Image");
    }

    protected override void CheckFields()
    {
        foreach (var (count, name, needed) in new[] { (dpad.Count, "dpad", 4), (shapes.Count, "shapes", FaceCount), (places.Count, "places", FaceCount), (letter_colors.Count, "letter_colors", FaceCount) })
            if (count != needed) throw new InvalidOperationException($"{Object.Path}: PadGlyphView {name} needs {needed} entries, has {count}");
    }

    protected override void Read(ControlBinding binding) => button = binding.Pad.Length > 0 ? binding.Pad[0] : GamepadButton.Count;

    protected override bool Changed() =>
        padFamily.Read(Engine.Input) != drawnFamily || GameState.Instance.SelectedLanguage != drawnLanguage;

    protected override void Draw(Image image, Text label, TextTable table)
    {
        var family = drawnFamily = padFamily.Read(Engine.Input);
        var language = drawnLanguage = GameState.Instance.SelectedLanguage;
        if (shape != null) shape.Sprite = null;
        label.Value = "";
        label.Color = label_color;
        image.Sprite = null;
        if (button == GamepadButton.Count) return;
        int face = Face(button);
        if (PadGlyphs.IsDpad(button))
            image.Sprite = dpad[button - GamepadButton.DpadUp];
        else if (face >= 0 && family == PadFamily.Neutral)
            image.Sprite = places[face];
        else if (face >= 0 && family == PadFamily.PlayStation)
        {
            image.Sprite = round;
            if (shape != null) shape.Sprite = shapes[face];
        }
        else
        {
            image.Sprite = face >= 0 ? round : pill;
            label.Value = KeyBindingsController.PadName(table, family, button, language);
            if (face >= 0 && family == PadFamily.Xbox) label.Color = letter_colors[face];
        }
    }

    protected override void Apply()
    {
        base.Apply();
        if (shape != null) shape.Enabled = Shown && shape.Sprite != null;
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
