using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// A sprite-shaped hole or window: renderers whose mask interaction is inside (outside) the
/// mask are drawn only where (where not) an enabled mask's pixels are more opaque than the cutoff.
/// The mask itself is never drawn.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    public Sprite? Sprite;
    /// <summary>Pixels with alpha at or below this do not belong to the mask.</summary>
    public float AlphaCutoff = 0.2f;

    internal bool Registered;

    internal void RenderMask(IRenderBackend backend, in Matrix3x2 worldToScreen)
    {
        if (Sprite == null) return;
        SpriteRenderer.LocalQuad(Sprite, false, false, out var q);
        SpriteRenderer.TransformQuad(ref q, Transform.LocalToWorld * worldToScreen);
        backend.DrawMaskQuad(Sprite.Texture, q, AlphaCutoff);
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Register(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Unregister(this);
}
