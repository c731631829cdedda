namespace Nestward.Platform.Core;

/// <summary>A component with an enabled flag: a disabled behaviour gets no per-frame hooks.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !IsDestroyed) Engine.OnBehaviourEnabledChanged(this);
        }
    }

    internal override bool EnabledSelf => enabled;

    /// <summary>Sets the flag without hooks; used while building from content, before waking.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;
}
