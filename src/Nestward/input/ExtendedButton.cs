using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// A button that also says when the pointer comes over it and leaves it, for the hover look a
/// desktop player expects; keyboard and pad focus in the menus use the same two calls.
/// </summary>
public class ExtendedButton : Button
{
    public CallbackList m_OnEnter = new();
    public CallbackList m_OnExit = new();

    public CallbackList onEnter => m_OnEnter;
    public CallbackList onExit => m_OnExit;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        Log.Debug("Exit");
        Enter();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        Log.Debug("Enter");
        base.OnPointerExit(eventData);
        Exit();
    }

    public void Enter()
    {
        if (IsActiveAndEnabled && IsInteractable()) m_OnEnter.Invoke();
    }

    public void Exit()
    {
        if (IsActiveAndEnabled && IsInteractable()) m_OnExit.Invoke();
    }
}
