using System.Collections;
using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Hints;

/// <summary>
/// A mark shown for <see cref="delay"/> seconds of game time once per level: it turns on when
/// the bug comes into its trigger (or is already inside its circle when the level starts), and
/// every turning on starts the hide timer. A mark authored as shown has not turned on: it waits
/// for the bug, and the bug's entry starts its timer. After the first timer has started,
/// entries do nothing.
/// </summary>
public sealed class HintConditionDelay : HintCondition
{
    /// <summary>Seconds the mark stays shown, game time.</summary>
    public float delay = 5f;

    private bool startedRoutine;
    /// <summary>True while the base start pushes the authored state: that is not a turning on.</summary>
    private bool starting;

    public bool TimerStarted => startedRoutine;

    protected override void Start()
    {
        starting = true;
        base.Start();
        starting = false;
        if (startedRoutine) return;
        var circle = GetComponent<CircleCollider>();
        if (circle == null || !circle.IsTouchingLayers((int)Layers.Bug)) return;
        if (fullfilled) StartTimer();
        else fullfilled = true;
    }

    protected override void TriggerBegin(Collider other)
    {
        if (startedRoutine || !other.Object.CompareTag(Tags.Bug)) return;
        bool wasOn = fullfilled;
        fullfilled = true;
        // Already shown (authored so): nothing turned on, but the entry still starts the timer.
        if (wasOn && !startedRoutine) StartTimer();
    }

    protected override void OnTurnedOn()
    {
        if (!starting) StartTimer();
    }

    private void StartTimer()
    {
        startedRoutine = true;
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(delay);
        fullfilled = false;
    }
}
