using Nestward.Hints;

namespace Nestward.Tests.Hints;

/// <summary>A view that writes down every value pushed to it: "1" shown, "0" hidden.</summary>
public sealed class RecordingHintView : HintViewBase
{
    public string Log = "";
    public override bool visible { set => Log += value ? "1" : "0"; }
}

/// <summary>Counts the touches that reach the touch-off rule.</summary>
public sealed class CountingPaidHintCondition : PaidHintCondition
{
    public int Satisfied;
    public override void OnColliderConditionSatisfied()
    {
        Satisfied++;
        base.OnColliderConditionSatisfied();
    }
}
