using System.Collections;
using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Hints;

/// <summary>
/// A mark shown for <see cref="delay"/> seconds of game time once per level: it turns on when
/// the bug comes into its trigger (or is already inside its circle when the level starts), and
/// every turning on starts the hide timer, a mark authored as shown included. After the first
/// timer has started, entries do nothing.
/// </summary>
public sealed class HintConditionDelay : HintCondition
{
    /// <summary>Seconds the mark stays shown, game time.</summary>
    public float delay = 5f;

    private bool startedRoutine;

    public bool TimerStarted => startedRoutine;

    protected override void Start()
    {
        base.Start();
        if (startedRoutine) return;
        var circle = GetComponent<CircleCollider>();
        if (circle != null && circle.IsTouchingLayers((int)Layers.Bug)) fullfilled = true;
    }

    protected override void TriggerBegin(Collider other)
    {
        if (startedRoutine || !other.Object.CompareTag("Bug")) return;
        fullfilled = true;
    }

    protected override void OnTurnedOn()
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
