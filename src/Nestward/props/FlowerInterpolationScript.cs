using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A stem simulated as a few jointed links and drawn as a smooth curve of many small stem
/// pictures: between two links the curve is the quadratic Bézier through the first link's hinge
/// anchor point, and each picture is stretched along one piece of it.
/// </summary>
public sealed class FlowerInterpolationScript : Behaviour
{
    /// <summary>Height of one stem picture at scale 1, world units.</summary>
    public const float kSpriteHightWithoutRadius = 0.226f;

    /// <summary>Stem pictures per pair of neighbouring links.</summary>
    public int numberOfRenderersPerLink = 3;
    /// <summary>The simulated links from base to tip; the first carries a hinge joint.</summary>
    public Transform[] physicalLinks = Array.Empty<Transform>();
    /// <summary>The stem pictures, grouped by link pair: numberOfRenderersPerLink × (links − 1).</summary>
    public Transform[] spriteRenderers = Array.Empty<Transform>();

    private Vector2 anchor;

    protected override void Start()
    {
        if (physicalLinks.Length < 2)
            throw new InvalidOperationException($"{Object.Path}: FlowerInterpolationScript needs at least two physical_links");
        var hinge = physicalLinks[0].Object.GetComponent<HingeJoint>()
            ?? throw new InvalidOperationException($"{Object.Path}: the first physical link needs a HingeJoint");
        anchor = hinge.Anchor;
        if (spriteRenderers.Length < Math.Max(0, numberOfRenderersPerLink) * (physicalLinks.Length - 1))
            throw new InvalidOperationException($"{Object.Path}: FlowerInterpolationScript needs {numberOfRenderersPerLink * (physicalLinks.Length - 1)} sprite_renderers, has {spriteRenderers.Length}");
    }

    protected override void FrameUpdate() => Place();

    /// <summary>Lays the stem pictures along the curve through the links as they are now.</summary>
    public void Place()
    {
        int n = numberOfRenderersPerLink;
        if (n <= 0) return;
        for (int i = 0; i + 1 < physicalLinks.Length; i++)
        {
            var p0 = physicalLinks[i].Position2;
            var p2 = physicalLinks[i + 1].Position2;
            var p1 = physicalLinks[i].TransformPoint(anchor);
            var prev = p0;
            for (int j = 0; j < n; j++)
            {
                float t = (j + 1) / (float)n;
                var c = Vector2.Lerp(Vector2.Lerp(p0, p1, t), Vector2.Lerp(p1, p2, t), t);
                var piece = spriteRenderers[j + n * i];
                var d = c - prev;
                piece.Position = new Vector3((prev + c) * 0.5f, 0);
                piece.LocalScale = new Vector2(1, d.Length() / kSpriteHightWithoutRadius);
                piece.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
                prev = c;
            }
        }
    }
}
