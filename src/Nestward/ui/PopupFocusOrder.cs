namespace Nestward.UI;

/// <summary>
/// The popups with key focus that are open, oldest first, kept by the engine that runs them: the
/// newest open one takes the keys, and closing it hands them back to the one below.
/// </summary>
public sealed class PopupFocusOrder
{
    private readonly List<PopupKeyFocus> open = new();

    public void Open(PopupKeyFocus popup)
    {
        open.Remove(popup);
        open.Add(popup);
    }

    public void Close(PopupKeyFocus popup) => open.Remove(popup);

    /// <summary>The newest popup still open, or none.</summary>
    public PopupKeyFocus? Top
    {
        get
        {
            for (int i = open.Count - 1; i >= 0; i--)
            {
                if (open[i].IsActiveAndEnabled) return open[i];
                open.RemoveAt(i);
            }
            return null;
        }
    }
}
