/*
 * Lets animation write a component member it knows by name. Resolve turns a type and name into a
 * Target, which records the member, its type, an optional axis and the MemberTrackKind. The caller
 * picks the setter method that fits that kind, and Compile builds the delegate from an expression
 * tree. Both steps are cached in static concurrent dictionaries, so tracks that share a member
 * share its setter.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>
/// Finds a component member by content name and compiles a typed setter for it once per
/// (type, member); the setters write without reflection or boxing, so animating a member costs
/// a delegate call per frame.
/// </summary>
internal static class MemberAccess
{
    /// <summary>
    /// Doubles as the key of the setter cache: record equality compares all its parts, so
    /// position.x and position.y get separate setters.
    /// </summary>
    public readonly record struct Target(Type ComponentType, MemberInfo Member, Type MemberType, string? Axis, MemberTrackKind Kind)
    {
        public string Describe() => ComponentType.Name + "." + Member.Name + (Axis != null ? "." + Axis : "");
    }

    private static readonly ConcurrentDictionary<(Type, string), Target> Targets = new();
    /// <summary>
    /// The key leaves out the setter's value type because the target's Kind settles it. Asking for
    /// a setter of another kind would compile or fetch the wrong delegate, and for a cached one the
    /// cast would throw.
    /// </summary>
    private static readonly ConcurrentDictionary<Target, Delegate> Setters = new();


    /// <summary>The member named <paramref name="name"/> ("alpha", or "position.x" for one axis of a vector member).</summary>
    public static Target Resolve(Type componentType, string name) =>
        Targets.GetOrAdd((componentType, name), static key => Compute(key.Item1, key.Item2));

    /// <summary>
    /// Throws ArgumentException when the member is missing, not writable or not animatable as
    /// named. GetOrAdd stores nothing then, so a later call tries again.
    /// </summary>
    private static Target Compute(Type type, string name)
    {
        string memberName = name;
        string? axis = null;
        int dot = name.IndexOf('.');
        // Splits at the first dot and lowercases the axis: "position.X" becomes member "position"
        // and axis "x". With "a.b.c" the axis would be "b.c", which the check below rejects.
        if (dot >= 0)
        {
            memberName = name[..dot];
            axis = name[(dot + 1)..].ToLowerInvariant();
        }
        var member = Find(type, memberName) ?? throw new ArgumentException($"{type.Name} has no settable field or property '{memberName}'");
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (axis != null)
        {
            bool ok = (memberType == typeof(Vector2) && axis is "x" or "y") || (memberType == typeof(Vector3) && axis is "x" or "y" or "z");
            if (!ok) throw new ArgumentException($"{type.Name}.{member.Name} ({memberType.Name}) has no axis '{axis}'");
            return new Target(type, member, memberType, axis, MemberTrackKind.Float);
        }
        // An axis has already returned as Float, so a vector arriving here was named without one
        // and is refused. Types not listed fall through to Object, whose values are held from key
        // to key.
        MemberTrackKind kind;
        if (memberType == typeof(float) || memberType == typeof(double) || memberType == typeof(int)) kind = MemberTrackKind.Float;
        else if (memberType == typeof(bool)) kind = MemberTrackKind.Bool;
        else if (memberType == typeof(Color)) kind = MemberTrackKind.Color;
        else if (memberType == typeof(Vector2) || memberType == typeof(Vector3))
            throw new ArgumentException($"{type.Name}.{member.Name} is a vector: animate one axis, '{memberName}.x'");
        else kind = MemberTrackKind.Object;
        return new Target(type, member, memberType, null, kind);
    }

    // Animation sets the members content sets, found the same way.
    private static MemberInfo? Find(Type type, string name) =>
        MemberMap.Find(type, name) is { CanWrite: true } m && !MemberMap.IsCallbackList(m.Type) ? m.Member : null;

    /// <summary>
    /// Use these according to Target.Kind, as MemberTrack.Bind does. FloatSetter also serves double
    /// and int members and single axes.
    /// </summary>
    public static Action<Component, float> FloatSetter(Target target) => (Action<Component, float>)Setters.GetOrAdd(target, static t => Compile<float>(t));
    public static Action<Component, bool> BoolSetter(Target target) => (Action<Component, bool>)Setters.GetOrAdd(target, static t => Compile<bool>(t));
    public static Action<Component, Color> ColorSetter(Target target) => (Action<Component, Color>)Setters.GetOrAdd(target, static t => Compile<Color>(t));
    public static Action<Component, object?> ObjectSetter(Target target) => (Action<Component, object?>)Setters.GetOrAdd(target, static t => Compile<object?>(t));

    /// <summary>
    /// TValue is the type the caller passes, which may differ from the member's type; the
    /// conversion is compiled into the setter.
    /// </summary>
    private static Delegate Compile<TValue>(Target t)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(TValue), "value");
        // The delegate takes any Component, so the cast fails at run time if it is given one that
        // is not of the target's component type.
        var typed = Expression.Convert(component, t.ComponentType);
        Expression member = t.Member is FieldInfo f ? Expression.Field(typed, f) : Expression.Property(typed, (PropertyInfo)t.Member);
        Expression body;
        if (t.Axis != null)
        {
            // Vectors are values: copy, change one axis, write back (works for fields and properties).
            var copy = Expression.Variable(t.MemberType, "copy");
            body = Expression.Block(new[] { copy },
                Expression.Assign(copy, member),
                Expression.Assign(Expression.Field(copy, t.Axis.ToUpperInvariant()), value),
                Expression.Assign(member, copy));
        }
        else
        {
            Expression converted = value;
            // A bare conversion to int would truncate, so the value is rounded first: 2.7 gives 3,
            // not 2. MathF.Round takes halves to the even number, so 2.5 gives 2 and 3.5 gives 4.
            if (t.MemberType == typeof(int))
                converted = Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int));
            else if (t.MemberType != typeof(TValue))
                converted = Expression.Convert(value, t.MemberType);
            body = Expression.Assign(member, converted);
        }
        return Expression.Lambda<Action<Component, TValue>>(body, component, value).Compile();
    }
}
