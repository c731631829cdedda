using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>
/// A field or property of a component on the target, by component type and member name:
/// a float (or one axis of a vector), a bool, a colour, or any other value such as a sprite.
/// The member and its compiled setter are found once, when the track is made.
/// </summary>
public sealed class MemberTrack : AnimationTrack
{
    private readonly MemberAccess.Target target;
    private readonly AnimationCurve[] curves;
    private readonly float[] times;
    private readonly object?[] values;

    private MemberTrack(string path, MemberAccess.Target target, AnimationCurve[] curves, float[] times, object?[] values) : base(path)
    {
        this.target = target;
        this.curves = curves;
        this.times = times;
        this.values = values;
    }

    public Type ComponentType => target.ComponentType;
    /// <summary>The member as the code names it, with the axis: "Position.x".</summary>
    public string MemberName => target.Member.Name + (target.Axis != null ? "." + target.Axis : "");
    public MemberTrackKind Kind => target.Kind;
    /// <summary>The type of the value keyed (the member's type; float for one axis).</summary>
    public Type ValueType => target.Axis != null ? typeof(float) : target.MemberType;

    /// <summary>What kind of track the member needs; throws ArgumentException naming the problem when it cannot be animated.</summary>
    public static MemberTrackKind KindOf(Type componentType, string member) => MemberAccess.Resolve(componentType, member).Kind;
    /// <summary>The type a member's keys must have (its own type; float for one axis).</summary>
    public static Type ValueTypeOf(Type componentType, string member)
    {
        var t = MemberAccess.Resolve(componentType, member);
        return t.Axis != null ? typeof(float) : t.MemberType;
    }

    /// <summary>A float, double or int member, or one axis ("position.x").</summary>
    public static MemberTrack Float(string path, Type componentType, string member, AnimationCurve curve) =>
        new(path, Expect(componentType, member, MemberTrackKind.Float), new[] { curve }, Array.Empty<float>(), Array.Empty<object?>());

    public static MemberTrack Color(string path, Type componentType, string member, AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a) =>
        new(path, Expect(componentType, member, MemberTrackKind.Color), new[] { r, g, b, a }, Array.Empty<float>(), Array.Empty<object?>());

    /// <summary>A bool or any other member whose keyed value holds until the next key.</summary>
    public static MemberTrack Discrete(string path, Type componentType, string member, IReadOnlyList<(float Time, object? Value)> keys)
    {
        var t = MemberAccess.Resolve(componentType, member);
        if (t.Kind is not (MemberTrackKind.Bool or MemberTrackKind.Object))
            throw new ArgumentException($"{t.Describe()} is animated by a curve, not by held keys");
        if (keys.Count == 0) throw new ArgumentException($"the track of {t.Describe()} needs at least one key");
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        foreach (var k in sorted)
        {
            bool fits = k.Value == null ? !t.MemberType.IsValueType : t.MemberType.IsInstanceOfType(k.Value);
            if (!fits) throw new ArgumentException($"{t.Describe()} is a {t.MemberType.Name}; a key holds {k.Value?.GetType().Name ?? "nothing"}");
        }
        return new MemberTrack(path, t, Array.Empty<AnimationCurve>(), Array.ConvertAll(sorted, k => k.Time), Array.ConvertAll(sorted, k => k.Value));
    }

    private static MemberAccess.Target Expect(Type componentType, string member, MemberTrackKind kind)
    {
        var t = MemberAccess.Resolve(componentType, member);
        if (t.Kind != kind) throw new ArgumentException($"{t.Describe()} is a {t.MemberType.Name}, not animated as {kind.ToString().ToLowerInvariant()}");
        return t;
    }

    public override string Describe() => target.Describe() + (Path.Length > 0 ? " of " + Path : "");

    internal override TrackBinding? Bind(SceneObject obj)
    {
        var component = obj.GetComponent(target.ComponentType);
        if (component == null) return null;
        return target.Kind switch
        {
            MemberTrackKind.Float => new FloatBinding(component, MemberAccess.FloatSetter(target), curves[0]),
            MemberTrackKind.Color => new ColorBinding(component, MemberAccess.ColorSetter(target), curves),
            MemberTrackKind.Bool => new BoolBinding(component, MemberAccess.BoolSetter(target), times, values),
            _ => new ObjectBinding(component, MemberAccess.ObjectSetter(target), times, values),
        };
    }

    private sealed class FloatBinding(Component c, Action<Component, float> set, AnimationCurve curve) : TrackBinding
    {
        public override void Apply(float time) => set(c, curve.Evaluate(time));
    }

    private sealed class ColorBinding(Component c, Action<Component, Color> set, AnimationCurve[] k) : TrackBinding
    {
        public override void Apply(float time) =>
            set(c, new Color(k[0].Evaluate(time), k[1].Evaluate(time), k[2].Evaluate(time), k[3].Evaluate(time)));
    }

    private sealed class BoolBinding(Component c, Action<Component, bool> set, float[] times, object?[] values) : TrackBinding
    {
        // Unboxed once here so that applying does not unbox per frame.
        private readonly bool[] flags = Array.ConvertAll(values, v => (bool)v!);
        public override void Apply(float time) => set(c, flags[KeyAt(times, time)]);
    }

    private sealed class ObjectBinding(Component c, Action<Component, object?> set, float[] times, object?[] values) : TrackBinding
    {
        public override void Apply(float time) => set(c, values[KeyAt(times, time)]);
    }
}
