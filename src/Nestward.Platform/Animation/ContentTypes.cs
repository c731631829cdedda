using System.Collections.Concurrent;
using System.Reflection;

namespace Nestward.Platform.Animation;

/// <summary>
/// Finds a class named in content that is not a component (a state-enter callback) among the
/// loaded assemblies, by simple name, or by full name when the simple name is ambiguous.
/// Components are found through the content database's registered assemblies instead.
/// </summary>
internal static class ContentTypes
{
    private static readonly ConcurrentDictionary<(Type, string), Type> Found = new();

    /// <summary>The concrete subclass of <paramref name="baseType"/> named <paramref name="name"/>, or null with the reason.</summary>
    public static Type? Find(Type baseType, string name, out string problem)
    {
        problem = "";
        if (Found.TryGetValue((baseType, name), out var hit)) return hit;
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || !baseType.IsAssignableFrom(t)) continue;
                if (t.Name == name || t.FullName == name || t.FullName?.Replace('+', '.') == name) matches.Add(t);
            }
        }
        if (matches.Count == 1)
        {
            // Only hits are cached: an assembly loaded later may still bring a missing type.
            Found[(baseType, name)] = matches[0];
            return matches[0];
        }
        problem = matches.Count == 0
            ? $"there is no {Kind(baseType)} class named '{name}'"
            : $"'{name}' is ambiguous ({string.Join(", ", matches.Select(m => m.FullName))}); write the full name";
        return null;
    }

    private static string Kind(Type baseType) => baseType == typeof(StateEnterCallback) ? "state-enter callback" : baseType.Name.ToLowerInvariant();
}
