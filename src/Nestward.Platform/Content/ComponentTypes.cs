/*
 * Maps names in content files to component classes. AddAssembly files each concrete class under
 * its short and full name, and Find looks names up case-sensitively, so an assembly must be added
 * before its components are named.
 */
using System.Reflection;
using Nestward.Platform.Core;

namespace Nestward.Platform.Content;

/// <summary>Component classes by their class name, from the platform and registered assemblies.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> scanned = new();

    public ComponentTypes() => AddAssembly(typeof(Component).Assembly);

    public void AddAssembly(Assembly assembly)
    {
        if (!scanned.Add(assembly)) return;
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            // The first class keeps the short name, but Find checks the ambiguous set first and
            // refuses it. With A.Door and B.Door, 'Door' gives an error while both full names
            // work.
            if (byName.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
            else byName[t.Name] = t;
            byName[t.FullName!] = t;
        }
    }

    /// <summary>The type, or null with a reason.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (ambiguous.Contains(name)) { problem = $"component name '{name}' is ambiguous; use the full name"; return null; }
        if (byName.TryGetValue(name, out var t)) return t;
        problem = $"unknown component '{name}'";
        return null;
    }
}
