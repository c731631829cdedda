using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.UI;

/// <summary>
/// A control with state looks: normal, highlighted (pointer over it), pressed (left button or
/// finger down on it), selected, disabled (not interactable). The look is shown on the target
/// graphic (by default the graphic on the same object) by colour tint or sprite swap.
/// Subclasses change the rule by overriding <see cref="DoStateTransition"/> or the pointer reactions.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;

    public SelectableTransition Transition = SelectableTransition.ColorTint;
    public ColorBlock Colors = new();
    public SpriteState SpriteState = new();
    /// <summary>The graphic that shows the state; null takes the one on the same object when waking.</summary>
    public Graphic? TargetGraphic;

    /// <summary>A control that is not interactable shows the disabled look and ignores pointers.</summary>
    [SceneField]
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (IsAttached && !IsDestroyed && IsActiveAndEnabled) EvaluateAndTransition(false);
        }
    }

    /// <summary>
    /// Sets <see cref="Interactable"/> and, with <paramref name="instant"/>, shows its look at once
    /// instead of fading to it: a control made unusable as its panel opens must not flash usable.
    /// </summary>
    public void SetInteractable(bool value, bool instant)
    {
        interactable = value;
        if (IsAttached && !IsDestroyed && IsActiveAndEnabled) EvaluateAndTransition(instant);
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>The state the control is in now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public Image? Image => TargetGraphic as Image;

    /// <summary>Interactable and on an active, enabled component.</summary>
    public virtual bool IsInteractable() => interactable;

    public bool IsPressed() => IsActiveAndEnabled && IsInteractable() && IsPointerDown;

    protected internal override void Wake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled() => DoStateTransition(CurrentSelectionState, true);

    protected internal override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    /// <summary>Shows the look of a state; instant skips the colour fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!IsAttached || IsDestroyed) return;
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                var c = Colors.For(state);
                float k = Colors.ColorMultiplier;
                TargetGraphic?.CrossFadeColor(new Color(c.R * k, c.G * k, c.B * k, c.A * k), instant ? 0f : Colors.FadeDuration);
                break;
            case SelectableTransition.SpriteSwap:
                if (Image != null) Image.OverrideSprite = SpriteState.For(state);
                break;
        }
    }

    protected void EvaluateAndTransition(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        DoStateTransition(CurrentSelectionState, instant);
    }

    /// <summary>Marks the control selected (the target of the submit action) or not.</summary>
    public void SetSelected(bool selected)
    {
        HasSelection = selected;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        EvaluateAndTransition(false);
    }
}
