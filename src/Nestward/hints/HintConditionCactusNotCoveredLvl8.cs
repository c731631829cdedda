using Nestward.Platform.Physics;
using Nestward.Props;

namespace Nestward.Hints;

/// <summary>
/// The nursery's cactus hint: it shows when the bug walks up to the cactus while nothing covers
/// it yet (nothing pinned) and no apple has come past this trigger on its way there. Once shown
/// it stays until scene callbacks or a touch-off turn it off.
/// </summary>
public sealed class HintConditionCactusNotCoveredLvl8 : HintCondition
{
    /// <summary>The cactus whose pinned objects tell whether it is covered.</summary>
    public CactusScript? cactus;

    private bool appleFalled;

    protected override void Start()
    {
        base.Start();
        if (cactus == null) throw new InvalidOperationException($"{Object.Path}: HintConditionCactusNotCoveredLvl8 needs its 'cactus'");
    }

    protected override void TriggerBegin(Collider other)
    {
        if (other.CompareTag(Tags.Bug) && !fullfilled && cactus != null && cactus.objectsPinned == 0 && !appleFalled) fullfilled = true;
        if (other.CompareTag(Tags.CactusAim)) appleFalled = true;
    }
}
