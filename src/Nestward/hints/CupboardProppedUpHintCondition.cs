using Nestward.Devices;
using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// A mark that tells the player to prop the cupboard up: it hides when a cookie props the
/// cupboard, and the bug reaching it hides it only once the cupboard can no longer fall. Shown
/// again when the cupboard is already safe, it can hide at once and report that this step of
/// the hint is done (<see cref="hintCompletedWhenActivated"/>), so the next mark can follow.
/// </summary>
public sealed class CupboardProppedUpHintCondition : PaidHintCondition
{
    public CupboardFallsScript? cupboard;
    public CallbackList hintCompletedWhenActivated = new();
    public bool turnOffIfHintIsCompletedWhenActivated;

    protected override void Start()
    {
        base.Start();
        if (cupboard != null) Subscribe(cupboard.cupboardProppedUp, OnProppedUp);
    }

    private void OnProppedUp() => fullfilled = false;

    public override void OnColliderConditionSatisfied()
    {
        if (cupboard != null && !cupboard.canFall) fullfilled = false;
    }

    protected override void OnTurnedOn()
    {
        if (!turnOffIfHintIsCompletedWhenActivated || cupboard == null || cupboard.canFall) return;
        fullfilled = false;
        hintCompletedWhenActivated.Invoke();
    }
}
