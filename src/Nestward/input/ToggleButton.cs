using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// A selectable that switches on and off on a primary click or the submit action. While on (and
/// not disabled) it shows the look of its pressed state, so an on/off picture pair is a sprite
/// swap with the "on" picture as the pressed sprite.
/// </summary>
public class ToggleButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Invoked with the new state when it changes with notification.</summary>
    public CallbackList<bool> m_onToggled = new();
    public bool m_IsOn;

    public CallbackList<bool> onToggled => m_onToggled;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true, false);
    }

    public void Set(bool value, bool sendCallback = true, bool instant = false)
    {
        if (value == m_IsOn) return;
        m_IsOn = value;
        if (IsActiveAndEnabled) DoStateTransition(CurrentSelectionState, instant);
        if (sendCallback) m_onToggled.Invoke(m_IsOn);
    }

    public void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Set(!m_IsOn, true, false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit() => InternalToggle();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (m_IsOn && state != SelectionState.Disabled) state = SelectionState.Pressed;
        base.DoStateTransition(state, instant);
    }
}
