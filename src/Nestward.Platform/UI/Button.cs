using Nestward.Platform.Core;

namespace Nestward.Platform.UI;

/// <summary>
/// A selectable that clicks: <see cref="OnClick"/> runs when the left button or a finger is
/// pressed on it and released over it again, and not when the pointer left it before the
/// release or it is not interactable. Enter on the selected button clicks it too.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click's listeners: those set in the scene first, then code subscribers.</summary>
    public CallbackList OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
