/*
 * Reflects over a component type to find which hook methods it overrides and packs the answer into
 * bit flags. The result is cached per type, so the reflection cost is not paid again for each
 * instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nestward.Platform.Core;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    PhysicsStep = 1,
    FrameUpdate = 2,
    LateFrameUpdate = 4,
    Background = 8,
    ContactBegin = 16,
    ContactStay = 32,
    ContactEnd = 64,
    TriggerBegin = 128,
    TriggerStay = 256,
    TriggerEnd = 512,
    /// <summary>
    /// SceneObject.AddComponent tests a component's hooks against this union to fill
    /// PhysicsReceivers, so a contact or trigger flag left out here would not qualify a component
    /// by itself.
    /// </summary>
    PhysicsHooks = ContactBegin | ContactStay | ContactEnd | TriggerBegin | TriggerStay | TriggerEnd,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Racing first calls may both run Compute; that is harmless, since the result depends only on
    /// the type.
    /// </summary>
    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "PhysicsStep")) mask |= HookMask.PhysicsStep;
        if (Overrides(type, "FrameUpdate")) mask |= HookMask.FrameUpdate;
        if (Overrides(type, "LateFrameUpdate")) mask |= HookMask.LateFrameUpdate;
        if (Overrides(type, "OnApplicationBackground")) mask |= HookMask.Background;
        if (Overrides(type, "ContactBegin")) mask |= HookMask.ContactBegin;
        if (Overrides(type, "ContactStay")) mask |= HookMask.ContactStay;
        if (Overrides(type, "ContactEnd")) mask |= HookMask.ContactEnd;
        if (Overrides(type, "TriggerBegin")) mask |= HookMask.TriggerBegin;
        if (Overrides(type, "TriggerStay")) mask |= HookMask.TriggerStay;
        if (Overrides(type, "TriggerEnd")) mask |= HookMask.TriggerEnd;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate base class counts, but a method hidden with
        // "new" does not, because its base definition is then itself rather than Component's.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
