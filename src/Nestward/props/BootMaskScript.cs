using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Props;

/// <summary>
/// Hides the bug inside a boot: while the bug is in the boot's trigger it is drawn only outside
/// sprite masks, and the boot's mask (its shaft, authored in the scene) cuts it away.
/// </summary>
public sealed class BootMaskScript : Behaviour
{
    protected override void TriggerBegin(Collider other) => Set(other, MaskInteraction.VisibleOutsideMask);
    protected override void TriggerEnd(Collider other) => Set(other, MaskInteraction.None);

    private static void Set(Collider other, MaskInteraction mode)
    {
        if (!other.CompareTag(Tags.Bug)) return;
        var sprite = other.Object.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.MaskInteraction = mode;
    }
}
