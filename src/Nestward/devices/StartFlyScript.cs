using Nestward.Platform.Animation;
using Nestward.Platform.Core;

namespace Nestward.Devices;

/// <summary>
/// Switches its lamp with every change and, the first time it is switched on, wakes a fly: its
/// own animator gets the trigger "start" and <see cref="woken"/> is called, both once per level
/// run. The animator shows the fly waking; the scene's listeners of <see cref="woken"/> fly it
/// (the fly's <c>BezierMover.Fly</c>).
/// </summary>
[DrivesParameter(StartTrigger, AnimatorParameterType.Trigger)]
public sealed class StartFlyScript : SwitchControllableObject
{
    public const string StartTrigger = "start";

    public SwitchControllableObject? lamp;
    public CallbackList woken = new();

    private Animator? animator;
    private bool triggered;

    protected override void Wake() => animator = GetComponent<Animator>();

    public override void SetWorking(bool working)
    {
        (lamp ?? throw new InvalidOperationException($"{Object.Path}: StartFlyScript needs a lamp")).SetWorking(working);
        if (!working || triggered) return;
        triggered = true;
        animator?.SetTrigger(StartTrigger);
        woken.Invoke();
    }
}
