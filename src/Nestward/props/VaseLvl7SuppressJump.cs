using Nestward.Platform.Core;

namespace Nestward.Props;

/// <summary>
/// Once the ridden vase has rolled to the right of a point, the bug can no longer jump off it:
/// the vase and its parts move to the slipper-platform layer, from which no jump starts; left of
/// the point they are a static platform again.
/// </summary>
public sealed class VaseLvl7SuppressJump : Behaviour
{
    public const int SuppressedLayer = 13;
    public const int NormalLayer = 8;

    /// <summary>An x offset from where this component starts; an absolute x once it has started.</summary>
    public float suppresIfRighterThen;
    private int appliedLayer = -1;

    protected override void Start() => suppresIfRighterThen += Transform.Position2.X;

    protected override void FrameUpdate()
    {
        int layer = Transform.Position2.X > suppresIfRighterThen ? SuppressedLayer : NormalLayer;
        // Only on a change: each set reaches every collider in the physics world.
        if (layer == appliedLayer) return;
        appliedLayer = layer;
        var parent = Transform.Parent;
        if (parent != null) SetLayerRecursive(parent, layer);
    }

    /// <summary>Puts tr's object and all its descendants, depth first, on the layer.</summary>
    public static void SetLayerRecursive(Transform tr, int layer)
    {
        tr.Object.Layer = layer;
        for (int i = 0; i < tr.ChildCount; i++) SetLayerRecursive(tr.GetChild(i), layer);
    }
}
