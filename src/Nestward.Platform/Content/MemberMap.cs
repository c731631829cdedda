/*
 * Finds by reflection the fields and properties that content may set on a type, and reads or
 * writes them on an instance. Find normalises the content key and looks it up in the dictionary
 * that Of returns, which Build makes on the first request and Cache then shares between callers.
 * Build picks the members that qualify, and Add settles which one keeps a key that two of them
 * claim. ValueReader takes the resulting ContentMember, checks its flags and writes through it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Nestward.Platform.Core;

namespace Nestward.Platform.Content;

/// <summary>One content-settable member of a type.</summary>
public sealed class ContentMember
{
    internal ContentMember(MemberInfo member)
    {
        Member = member;
        Name = member.Name;
        // A member that is not a field must be a property, or the cast throws; Build passes
        // nothing else.
        Type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        Positive = member.IsDefined(typeof(PositiveAttribute));
        AcceptsInfinity = member.IsDefined(typeof(AcceptsInfinityAttribute));
    }

    /// <summary>Numbers here may be written <c>.inf</c> or <c>-.inf</c> (<see cref="AcceptsInfinityAttribute"/>).</summary>
    public bool AcceptsInfinity { get; }

    /// <summary>Only values above zero mean something here (<see cref="PositiveAttribute"/>).</summary>
    public bool Positive { get; }

    public MemberInfo Member { get; }
    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => Member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)Member).GetValue(target);

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)Member).SetValue(target, value);
    }

    /// <summary>
    /// A readonly field or a property without a setter is not writable. A private setter counts,
    /// since SetMethod returns non-public setters too.
    /// </summary>
    public bool CanWrite => Member is FieldInfo f ? !f.IsInitOnly : ((PropertyInfo)Member).SetMethod != null;
}

/// <summary>
/// The members content can set on a type: public instance fields and members marked
/// [SceneField]. Keys match ignoring case and underscores. Found once per type.
/// </summary>
public static class MemberMap
{
    /// <summary>
    /// Two threads asking for a new type at once may both run Build, but one result is kept. If
    /// Build throws, nothing is stored and the next request throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ContentMember>> Cache = new();

    public static IReadOnlyDictionary<string, ContentMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    public static ContentMember? Find(Type type, string key) => Of(type).TryGetValue(ContentValues.NormalizeKey(key), out var m) ? m : null;

    private static IReadOnlyDictionary<string, ContentMember> Build(Type type)
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walk from the most derived type up so a base member hidden by `new` loses.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
            {
                // Auto-property backing fields carry this attribute; the property itself is judged
                // in the loop below.
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool marked = f.IsDefined(typeof(SceneFieldAttribute));
                if (!(f.IsPublic || marked)) continue;
                // A readonly callback list qualifies because listeners are added to the existing
                // list without assigning the field.
                if (f.IsInitOnly && !IsCallbackList(f.FieldType) && !marked) continue;
                Add(map, type, new ContentMember(f));
            }
            foreach (var p in t.GetProperties(flags | BindingFlags.DeclaredOnly))
            {
                if (!p.IsDefined(typeof(SceneFieldAttribute))) continue;
                Add(map, type, new ContentMember(p));
            }
        }
        return map;
    }

    private static void Add(Dictionary<string, ContentMember> map, Type owner, ContentMember m)
    {
        var key = ContentValues.NormalizeKey(m.Name);
        if (map.TryGetValue(key, out var existing))
        {
            // The walk starts at the most derived type, so the entry already in the map is the
            // derived one. Within one type neither has precedence: maxSpeed and max_speed share a
            // key and are refused.
            if (existing.Member.DeclaringType != m.Member.DeclaringType) return; // derived member wins
            throw new InvalidOperationException($"{owner.Name}: members '{existing.Name}' and '{m.Name}' would take the same content key");
        }
        map[key] = m;
    }

    internal static bool IsCallbackList(Type t) =>
        t == typeof(CallbackList) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CallbackList<>));
}
