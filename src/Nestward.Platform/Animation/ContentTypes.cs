using System.Collections.Concurrent;
using System.Reflection;

namespace Nestward.Platform.Animation;

/// <summary>
/// Finds a class named in content that is not a component (a state-enter callback) among the
/// loaded assemblies, by simple name, or by full name when the simple name is ambiguous.
/// Components are found through the content database's registered assemblies instead.
/// <para>
/// Each base type gets an index of its concrete subclasses by every name they answer to, built
/// on the first lookup and extended by the assemblies loaded since, so a start-up that names a
/// dozen callbacks reads the assemblies' types once, not once per name.
/// </para>
/// </summary>
internal static class ContentTypes
{
    private static readonly ConcurrentDictionary<(Type, string), Type> Found = new();
    private static readonly Dictionary<Type, TypeIndex> Indexes = new();

    /// <summary>The concrete subclass of <paramref name="baseType"/> named <paramref name="name"/>, or null with the reason.</summary>
    public static Type? Find(Type baseType, string name, out string problem)
    {
        problem = "";
        if (Found.TryGetValue((baseType, name), out var hit)) return hit;
        Type[] matches;
        lock (Indexes)
        {
            if (!Indexes.TryGetValue(baseType, out var index)) Indexes[baseType] = index = new TypeIndex(baseType);
            // Only hits are cached: an assembly loaded later may still bring a missing type.
            index.Update();
            matches = index.Named(name);
        }
        if (matches.Length == 1)
        {
            Found[(baseType, name)] = matches[0];
            return matches[0];
        }
        problem = matches.Length == 0
            ? $"there is no {Kind(baseType)} class named '{name}'"
            : $"'{name}' is ambiguous ({string.Join(", ", matches.Select(m => m.FullName))}); write the full name";
        return null;
    }

    private static string Kind(Type baseType) => baseType == typeof(StateEnterCallback) ? "state-enter callback" : baseType.Name.ToLowerInvariant();

    /// <summary>The concrete subclasses of one base type in the assemblies seen so far, by simple name, full name and dotted full name.</summary>
    private sealed class TypeIndex
    {
        private readonly Type baseType;
        private readonly string baseAssembly;
        private readonly HashSet<Assembly> seen = new();
        private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

        public TypeIndex(Type baseType)
        {
            this.baseType = baseType;
            baseAssembly = baseType.Assembly.GetName().Name!;
        }

        public Type[] Named(string name) => byName.TryGetValue(name, out var list) ? list.ToArray() : Type.EmptyTypes;

        /// <summary>Indexes every loaded assembly not seen yet, in load order (the order an ambiguity lists its types in).</summary>
        public void Update()
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (Array.TrueForAll(loaded, seen.Contains)) return;
            var byAssemblyName = new Dictionary<string, Assembly>(StringComparer.Ordinal);
            foreach (var asm in loaded) byAssemblyName.TryAdd(asm.GetName().Name ?? "", asm);
            var carriers = new Dictionary<Assembly, bool>();
            foreach (var asm in loaded)
            {
                if (!seen.Add(asm) || asm.IsDynamic || !MayHoldSubclass(asm, byAssemblyName, carriers)) continue;
                Type?[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t == null || t.IsAbstract || !baseType.IsAssignableFrom(t)) continue;
                    Add(t.Name, t);
                    if (t.FullName is not { } full) continue;
                    Add(full, t);
                    Add(full.Replace('+', '.'), t);
                }
            }
        }

        private void Add(string name, Type t)
        {
            if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }

        /// <summary>
        /// Whether an assembly can hold a subclass: it is the base type's own, or it references one
        /// that can. The runtime's libraries reference only each other, so their thousands of types
        /// are never read. A reference that is not loaded counts as a possible carrier unless it is
        /// strong-named (the runtime's and the libraries' own), to stay on the safe side.
        /// </summary>
        private bool MayHoldSubclass(Assembly asm, Dictionary<string, Assembly> loaded, Dictionary<Assembly, bool> memo)
        {
            if (memo.TryGetValue(asm, out var known)) return known;
            memo[asm] = false; // a reference cycle adds nothing
            bool may = asm.GetName().Name == baseAssembly;
            if (!may)
            {
                foreach (var r in asm.GetReferencedAssemblies())
                {
                    if (r.Name == baseAssembly) { may = true; break; }
                    if (r.Name != null && loaded.TryGetValue(r.Name, out var dep) ? MayHoldSubclass(dep, loaded, memo)
                        : r.GetPublicKeyToken() is not { Length: > 0 }) { may = true; break; }
                }
            }
            memo[asm] = may;
            return may;
        }
    }
}
