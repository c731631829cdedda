using System.Collections.Concurrent;
using System.Reflection;
using Nestward.Platform.Animation;

namespace Nestward.Platform.Core;

/// <summary>
/// What a component class declares it needs (<see cref="NeedsAttribute"/> on the class,
/// <see cref="RequiredAttribute"/> on fields), read once per class. The object builder checks it
/// for every component a scene builds; the engine checks it at Start for the ones code adds.
/// </summary>
public sealed class ComponentContract
{
    private static readonly ConcurrentDictionary<Type, ComponentContract> Known = new();

    private readonly Type[] needs;
    private readonly FieldInfo[] required;
    private readonly DrivesParameterAttribute[] parameters;

    private ComponentContract(Type type)
    {
        needs = type.GetCustomAttributes<NeedsAttribute>(inherit: true).Select(a => a.Component).ToArray();
        required = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.IsDefined(typeof(RequiredAttribute), inherit: true)).ToArray();
        parameters = type.GetCustomAttributes<DrivesParameterAttribute>(inherit: true).ToArray();
    }

    public static ComponentContract Of(Type type) => Known.GetOrAdd(type, static t => new ComponentContract(t));

    /// <summary>Whether the class declares anything: most do not, and are passed over at no cost.</summary>
    public bool IsEmpty => needs.Length == 0 && required.Length == 0 && parameters.Length == 0;

    /// <summary>The first unmet need of <paramref name="c"/> in words ("needs a Camera on its object"), or null.</summary>
    public string? Problem(Component c)
    {
        foreach (var t in needs)
            if (!Has(c.Object, t)) return $"needs a{(StartsWithVowel(t.Name) ? "n" : "")} {t.Name} on its object";
        foreach (var f in required)
        {
            var v = f.GetValue(c);
            if (v == null || v is Component { IsDestroyed: true } || v is SceneObject { IsDestroyed: true }) return $"needs '{f.Name}' set";
        }
        if (parameters.Length > 0 && c.Object.GetComponent<Animator>()?.Controller is { } controller)
            foreach (var p in parameters)
            {
                int i = controller.ParameterIndex(p.Name);
                if (i < 0) return $"drives the parameter '{p.Name}', which the animator '{controller.Name}' does not have";
                var type = controller.Parameters[i].Type;
                if (type != p.Type) return $"drives '{p.Name}' as a {Lower(p.Type)}, but the animator '{controller.Name}' has it as a {Lower(type)}";
            }
        return null;
    }

    private static string Lower(AnimatorParameterType t) => t.ToString().ToLowerInvariant();

    private static bool Has(SceneObject o, Type t)
    {
        foreach (var other in o.Components) if (t.IsInstanceOfType(other)) return true;
        return false;
    }

    private static bool StartsWithVowel(string s) => s.Length > 0 && "AEIOU".IndexOf(s[0]) >= 0;
}
