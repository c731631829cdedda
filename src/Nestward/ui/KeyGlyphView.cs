using Nestward.Input;
using Nestward.Platform.Input;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Draws the key a control is bound to, so a prompt names the key the player chose: the arrow
/// keys and the space bar as their own pictures, any other key as a blank cap with its name on
/// it, in the player's language. The arrows run up, down, left, right.
/// </summary>
public sealed class KeyGlyphView : BindingGlyphView
{
    public Sprite? blank;
    public Sprite? space;
    public List<Sprite> arrows = new();

    private Key key = Key.None;
    private LanguageCode drawnLanguage;

    /// <summary>The key drawn, <see cref="Key.None"/> when the control has none.</summary>
    public Key Key => key;

    protected override void CheckFields()
    {
        if (arrows.Count != 4) throw new InvalidOperationException($"{Object.Path}: KeyGlyphView arrows needs 4 entries (up, down, left, right), has {arrows.Count}");
    }

    protected override void Read(ControlBinding binding) => key = binding.Keys.Length > 0 ? binding.Keys[0] : Key.None;

    protected override bool Changed() => GameState.Instance.SelectedLanguage != drawnLanguage;

    protected override void Draw(Image image, Text label, TextTable table)
    {
        drawnLanguage = GameState.Instance.SelectedLanguage;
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
        label.Value = image.Sprite == blank && key != Key.None ? KeyBindingsController.KeyName(table, key, drawnLanguage) : "";
    }
}
