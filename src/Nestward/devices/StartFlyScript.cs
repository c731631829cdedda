using Nestward.Platform.Animation;

namespace Nestward.Devices;

/// <summary>
/// Switches its lamp with every change and, the first time it is switched on, wakes a fly: its
/// own animator gets the trigger "start" once per level run (the fly's flight is that animation).
/// </summary>
[DrivesParameter(StartTrigger, AnimatorParameterType.Trigger)]
public sealed class StartFlyScript : SwitchControllableObject
{
    public const string StartTrigger = "start";

    public SwitchControllableObject? lamp;

    private Animator? animator;
    private bool triggered;

    protected override void Wake() => animator = GetComponent<Animator>();

    public override void SetWorking(bool working)
    {
        (lamp ?? throw new InvalidOperationException($"{Object.Path}: StartFlyScript needs a lamp")).SetWorking(working);
        if (!working || triggered) return;
        triggered = true;
        animator?.SetTrigger(StartTrigger);
    }
}
