/*
 * Connects an animation event to a method of a component by name. TryGet looks up a compiled
 * delegate and its ReceiverShape in a shared cache, filling it through Compute and Compile on
 * first use, and pairs them with the component in an EventCall. Invoke then uses the shape to cast
 * the delegate back to its real type and to pick the event's matching argument.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>One component's method that an animation event calls, with the argument conversion chosen once.</summary>
internal readonly struct EventCall
{
    private readonly Component target;
    private readonly Delegate call;
    private readonly ReceiverShape shape;

    public EventCall(Component target, Delegate call, ReceiverShape shape)
    {
        this.target = target;
        this.call = call;
        this.shape = shape;
    }

    public Component Target => target;

    /// <summary>
    /// Valid only on a call for which TryGet returned true: a default EventCall has no delegate and
    /// would fail here. The shape must match the delegate's type, or the cast throws.
    /// </summary>
    public void Invoke(AnimationEvent e)
    {
        switch (shape)
        {
            case ReceiverShape.NoArgument: ((Action<Component>)call)(target); break;
            case ReceiverShape.Float:
                ((Action<Component, float>)call)(target, e.ArgumentKind == AnimationEventArgumentKind.Int ? e.IntArgument : e.FloatArgument);
                // A float method also serves int events, whose number is in IntArgument: an event
                // carrying 3 calls the method with 3.0.
                break;
            case ReceiverShape.Int: ((Action<Component, int>)call)(target, e.IntArgument); break;
            case ReceiverShape.String: ((Action<Component, string>)call)(target, e.StringArgument ?? ""); break;
        }
    }
}

internal enum ReceiverShape { NoArgument, Float, Int, String }

/// <summary>
/// Finds, once per (component type, method name, argument kind), the public method an event
/// calls and compiles a typed call to it. A method taking the event's argument type is
/// preferred; an int argument also reaches a float parameter; a method without parameters
/// receives any event of its name.
/// </summary>
internal static class EventReceivers
{
    /// <summary>
    /// Delegates take the component as a parameter instead of capturing it, so one entry serves all
    /// instances of a type. Misses are stored too, as a null delegate, so a missing method is
    /// searched for once rather than at every event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgumentKind), (Delegate? Call, ReceiverShape Shape)> Cache = new();

    public static bool TryGet(Component component, AnimationEvent e, out EventCall call)
    {
        // The key uses the component's runtime type, so methods declared on a derived class are
        // found and the cast inside the compiled delegate holds.
        var (d, shape) = Cache.GetOrAdd((component.GetType(), e.Method, e.ArgumentKind), static key => Compute(key.Item1, key.Item2, key.Item3));
        call = d == null ? default : new EventCall(component, d, shape);
        return d != null;
    }

    private static (Delegate?, ReceiverShape) Compute(Type type, string name, AnimationEventArgumentKind kind)
    {
        // Names match with case, and inherited public methods count. Methods that return a value
        // are left out because the delegates are Action types.
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void))
            .ToArray();
        MethodInfo? With(Type? parameter) => candidates.FirstOrDefault(m =>
        {
            var ps = m.GetParameters();
            return parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter;
        });

        // Earlier entries win. For an int event, Hit(int) is chosen over Hit(float), and
        // Hit(float) over Hit(). A float event does not reach Hit(int), since that would drop the
        // fraction.
        var order = kind switch
        {
            AnimationEventArgumentKind.Float => new (Type?, ReceiverShape)[] { (typeof(float), ReceiverShape.Float), (null, ReceiverShape.NoArgument) },
            AnimationEventArgumentKind.Int => new (Type?, ReceiverShape)[] { (typeof(int), ReceiverShape.Int), (typeof(float), ReceiverShape.Float), (null, ReceiverShape.NoArgument) },
            AnimationEventArgumentKind.String => new (Type?, ReceiverShape)[] { (typeof(string), ReceiverShape.String), (null, ReceiverShape.NoArgument) },
            _ => new (Type?, ReceiverShape)[] { (null, ReceiverShape.NoArgument) },
        };
        foreach (var (parameter, shape) in order)
        {
            var m = With(parameter);
            if (m != null) return (Compile(type, m, parameter), shape);
        }
        return (null, ReceiverShape.NoArgument);
    }

    /// <summary>
    /// The lambda accepts a plain Component and casts it inside, which gives the delegates of one
    /// shape the same type for every component class; Invoke relies on that.
    /// </summary>
    private static Delegate Compile(Type type, MethodInfo method, Type? parameter)
    {
        var c = Expression.Parameter(typeof(Component), "component");
        var typed = Expression.Convert(c, type);
        if (parameter == null)
            return Expression.Lambda<Action<Component>>(Expression.Call(typed, method), c).Compile();
        var arg = Expression.Parameter(parameter, "argument");
        var delegateType = typeof(Action<,>).MakeGenericType(typeof(Component), parameter);
        return Expression.Lambda(delegateType, Expression.Call(typed, method, arg), c, arg).Compile();
    }
}
