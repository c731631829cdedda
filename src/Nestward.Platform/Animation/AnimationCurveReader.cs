using Nestward.Platform.Content;
using static Nestward.Platform.Animation.AnimationYaml;

namespace Nestward.Platform.Animation;

/// <summary>
/// Reads an <see cref="AnimationCurve"/> written inline in content, in one of three forms:
/// <code>
/// volume_from_velocity: 0.5                                   # constant
/// volume_from_velocity: [[0, 0], [0.2, 0.1], [1, 1, 2, 0]]    # keys [time, value] or [time, value, in, out]
/// finger_enter:
///   keys: [[0, 50], [0.8, 5], [1, 0]]
///   interpolation: smooth       # linear (default) | smooth | step, for keys without tangents
///   pre_wrap: clamp             # clamp (default) | loop | ping_pong
///   post_wrap: loop
/// </code>
/// Tangents are slopes in value per time unit; "inf" makes a step.
/// </summary>
public static class AnimationCurveReader
{
    /// <summary>
    /// No curve or track may have more keys: the content's have at most a handful, and a list of
    /// a million is refused before any key of it is read.
    /// </summary>
    public const int MaxKeys = 10_000;

    /// <summary>A list of keys, refused when it holds more than <see cref="MaxKeys"/>.</summary>
    internal static IReadOnlyList<ContentNode> KeyList(ContentContext ctx, ContentNode node, string what)
    {
        var seq = Sequence(ctx, node, what);
        if (seq.Yaml is YamlDotNet.RepresentationModel.YamlSequenceNode { Children.Count: > MaxKeys } many)
            throw ctx.Error(node, $"{what}: {many.Children.Count} keys, more than the {MaxKeys} a curve may have");
        return seq.Items;
    }

    public static AnimationCurve Read(ContentNode node, ContentContext ctx)
    {
        if (node.IsScalar) return AnimationCurve.Constant(FiniteFloat(ctx, node, "a curve"));
        if (node.IsList) return ReadKeys(ctx, node, CurveInterpolation.Linear);
        var map = Mapping(ctx, node, "a curve");
        var f = Fields(ctx, map, "a curve", "keys", "interpolation", "prewrap", "postwrap");
        if (!f.TryGetValue("keys", out var keys)) throw ctx.Error(node, "a curve needs 'keys'");
        var mode = f.TryGetValue("interpolation", out var i) ? Enum<CurveInterpolation>(ctx, i.Value, "interpolation") : CurveInterpolation.Linear;
        var curve = ReadKeys(ctx, keys.Value, mode);
        if (f.TryGetValue("prewrap", out var pre)) curve.PreWrapMode = Enum<CurveWrapMode>(ctx, pre.Value, "pre_wrap");
        if (f.TryGetValue("postwrap", out var post)) curve.PostWrapMode = Enum<CurveWrapMode>(ctx, post.Value, "post_wrap");
        return curve;
    }

    private static AnimationCurve ReadKeys(ContentContext ctx, ContentNode node, CurveInterpolation mode)
    {
        var items = KeyList(ctx, node, "the keys of a curve");
        var keys = new List<ScalarKey>(items.Count);
        foreach (var item in items)
        {
            var k = Sequence(ctx, item, "a curve key");
            if (k.Items.Count is not (2 or 4)) throw ctx.Error(item, "a curve key is [time, value] or [time, value, in_tangent, out_tangent]");
            keys.Add(new ScalarKey(item, FiniteFloat(ctx, k.Items[0], "a key's time"), FiniteFloat(ctx, k.Items[1], "a key's value"),
                k.Items.Count == 4 ? (Float(ctx, k.Items[2], "an in-tangent"), Float(ctx, k.Items[3], "an out-tangent")) : null));
        }
        return Build(ctx, node, keys, mode);
    }

    /// <summary>A key as written: its node (for errors), time, value and tangents when given.</summary>
    internal readonly record struct ScalarKey(ContentNode Node, float Time, float Value, (float In, float Out)? Tangents);

    /// <summary>A curve through the keys; written tangents win over the interpolation mode.</summary>
    internal static AnimationCurve Build(ContentContext ctx, ContentNode node, List<ScalarKey> keys, CurveInterpolation mode)
    {
        if (keys.Count == 0) throw ctx.Error(node, "a curve needs at least one key");
        for (int i = 1; i < keys.Count; i++)
            if (!(keys[i].Time > keys[i - 1].Time))
                throw ctx.Error(keys[i].Node, $"keys must be in time order without repeats; {keys[i].Time} follows {keys[i - 1].Time}");
        var points = new (float, float)[keys.Count];
        for (int i = 0; i < points.Length; i++) points[i] = (keys[i].Time, keys[i].Value);
        var curve = AnimationCurve.Through(points, mode);
        bool anyTangents = keys.Exists(k => k.Tangents != null);
        if (!anyTangents) return curve;
        var result = new Keyframe[keys.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = keys[i].Tangents is { } t ? new Keyframe(keys[i].Time, keys[i].Value, t.In, t.Out) : curve[i];
        return new AnimationCurve(result);
    }
}
