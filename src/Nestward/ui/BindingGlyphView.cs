using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// A prompt's picture of what a control is bound to: the Image on its object and a child
/// "Label" for a name written on it. It reads the binding when it starts and each time it is
/// shown again (the player may have rebound since), and draws again when <see cref="Changed"/>
/// says what it drew from is out of date. Hidden, and with nothing to draw, it shows nothing.
/// </summary>
public abstract class BindingGlyphView : Behaviour
{
    public const string kLabelName = "Label";

    /// <summary>The control whose binding is drawn: left, right, jump, back or restart.</summary>
    public string control = "";

    protected Image? image;
    protected Text? label;
    private TextTable? table;
    private bool drawn;
    private bool shown = true;

    /// <summary>The name written on the glyph, empty when it is a picture alone.</summary>
    public string Label => label?.Value ?? "";
    public Sprite? Picture => image?.Sprite;
    protected bool Shown => shown;

    protected override void Wake()
    {
        image = GetComponent<Image>() ?? throw new InvalidOperationException($"{Object.Path}: {GetType().Name} needs an Image");
        label = Transform.Find(kLabelName)?.Object.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{Object.Path}: {GetType().Name} needs a child '{kLabelName}' with a Text");
    }

    protected override void Start()
    {
        if (!KeyRebinding.kControls.Contains(control))
            throw new InvalidOperationException($"{Object.Path}: {GetType().Name} control '{control}' is not one of {string.Join(", ", KeyRebinding.kControls)}");
        CheckFields();
        table = TextTable.Of(Engine);
        Refresh();
    }

    /// <summary>Throws, naming the object, when a scene-set field cannot be drawn from.</summary>
    protected abstract void CheckFields();

    /// <summary>Takes what the glyph shows from the control's binding.</summary>
    protected abstract void Read(ControlBinding binding);

    /// <summary>Whether what the last drawing came from (the pad, the language) has changed.</summary>
    protected abstract bool Changed();

    /// <summary>Sets the picture and the label (and anything else the glyph shows).</summary>
    protected abstract void Draw(Image image, Text label, TextTable table);

    /// <summary>Reads the control's binding again and draws it.</summary>
    public void Refresh()
    {
        Read(KeyRebinding.Of(ControlBindings.FromServices(Engine.Services), control));
        drawn = false;
        Redraw();
    }

    public void SetShown(bool on)
    {
        if (on && !shown) Refresh();
        shown = on;
        Apply();
    }

    protected override void FrameUpdate()
    {
        if (shown) Redraw();
    }

    private void Redraw()
    {
        if (image == null || label == null || table == null) return;
        if (drawn && !Changed()) return;
        drawn = true;
        Draw(image, label, table);
        Apply();
    }

    protected virtual void Apply()
    {
        if (image == null || label == null) return;
        image.Enabled = shown && image.Sprite != null;
        label.Enabled = shown && label.Value.Length > 0;
    }
}
