using Nestward.Platform.Core;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Physics;

namespace Nestward.Hints;

/// <summary>
/// Level 5's "watch out" mark: shown when the slipper is thrown, or when the bug walks into the
/// mark's trigger while the spawner is still armed and the slipper is not switched off; hidden
/// when the slipper has gone (at rest, or switched off in flight).
/// </summary>
public sealed class ShowAndHideHintLvl5 : HintCondition
{
    [Required] public SlipperSpawnerScript? spawner;

    private LevelManager? levelManager;
    private SlipperScript? slipper;

    protected override void Start()
    {
        base.Start();
        if (spawner == null) throw new InvalidOperationException($"{Object.Path}: ShowAndHideHintLvl5 needs a spawner");
        levelManager = LevelManager.Find(Engine);
        Subscribe(spawner.slipperThrown, Show);
        slipper = spawner.Slipper;
        if (slipper != null) Subscribe(slipper.onDisactivate, Hide);
    }

    private void Show() => fullfilled = true;
    private void Hide() => fullfilled = false;

    protected override void TriggerBegin(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Bug) || spawner == null) return;
        if (spawner.isActive && levelManager is not { slippersDisabled: true }) fullfilled = true;
    }
}
