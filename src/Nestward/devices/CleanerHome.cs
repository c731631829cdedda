using System.Collections;
using Nestward.Platform.Core;

namespace Nestward.Devices;

/// <summary>
/// The robot cleaner's home: drives its cleaner and blinks its halo (its first child) while the
/// cleaner runs. Without a switch both run from the start of the level; with one, exactly while
/// the switch keeps the home working.
/// </summary>
public sealed class CleanerHome : SwitchControllableObject
{
    /// <summary>Seconds the halo stays lit, and then dark, in each blink.</summary>
    public const float kBlinkSeconds = 0.7f;
    private static readonly WaitForSeconds blinkWait = new(kBlinkSeconds);

    /// <summary>The cleaner this home drives.</summary>
    public SwitchControllableObject? robot;
    /// <summary>False: the cleaner and the blinking run from the start and switches are ignored.</summary>
    public bool useSwitch;

    private SceneObject halo = null!;
    private RoutineHandle? routine;

    /// <summary>Whether a switch-started blink runs.</summary>
    public bool Blinking => routine != null;

    protected override void Wake()
    {
        if (Transform.ChildCount == 0) throw new InvalidOperationException($"{Object.Path}: CleanerHome needs its halo as its first child");
        halo = Transform.GetChild(0).Object;
    }

    protected override void Start()
    {
        if (useSwitch) return;
        Robot.SetWorking(true);
        StartRoutine(Blink());
    }

    private SwitchControllableObject Robot => robot ?? throw new InvalidOperationException($"{Object.Path}: CleanerHome has no robot");

    public override void SetWorking(bool works)
    {
        if (!useSwitch) return;
        if (works)
        {
            if (routine != null) return;
            routine = StartRoutine(Blink());
            Robot.SetWorking(true);
        }
        else
        {
            if (routine == null) return;
            StopRoutine(routine);
            routine = null;
            halo.SetActive(false);
            Robot.SetWorking(false);
        }
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            halo.SetActive(true);
            yield return blinkWait;
            halo.SetActive(false);
            yield return blinkWait;
        }
    }
}
