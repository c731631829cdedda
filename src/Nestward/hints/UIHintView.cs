using Nestward.Platform.UI;

namespace Nestward.Hints;

/// <summary>Shows a mark of the interface by switching its UI graphics (images, texts).</summary>
public sealed class UIHintView : SwitchedComponentsView<Graphic>
{
}
