using Nestward.Platform.Core;
using Nestward.Devices;

namespace Nestward.Hints;

/// <summary>
/// A mark at a lever: the bug reaching it hides it only once the lever stands the way this step
/// of the hint wants (<see cref="nextHintWhenTurnedOn"/>: on, or off). Until then the mark stays,
/// and since a touch that goes on counts as well, throwing the lever while standing in the mark
/// hides it at once.
/// </summary>
public sealed class FixedSwitchToggledHintCondition : PaidHintCondition
{
    [Required] public FixedSwitchScript? fixedSwitch;
    /// <summary>The lever state that completes this step: true, switched on; false, switched off.</summary>
    public bool nextHintWhenTurnedOn;

    public override void OnColliderConditionSatisfied()
    {
        if (fixedSwitch!.on == nextHintWhenTurnedOn) fullfilled = false;
    }
}
