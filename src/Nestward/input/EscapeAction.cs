using Nestward.Platform.Core;

namespace Nestward.Input;

/// <summary>A back-key action: while enabled it is registered with the back-key delegator; the highest priority wins.</summary>
public sealed class EscapeAction : Behaviour
{
    public int priority;
    public CallbackList action = new();

    protected override void OnEnabled() => EscapeButtonDelegator.Instance?.AddAction(this);
    protected override void OnDisabled() => EscapeButtonDelegator.Instance?.RemoveAction(this);
}
