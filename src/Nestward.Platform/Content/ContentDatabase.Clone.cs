using System.Collections;
using Nestward.Platform.Core;

namespace Nestward.Platform.Content;

public sealed partial class ContentDatabase
{
    /// <summary>
    /// Copies a live object tree: names, tags, layers, active flags, local transforms and every
    /// content-settable member of every component. References into the copied tree point at the
    /// copies; references outside it are kept. Lists and nested plain objects are copied, assets
    /// are shared. Scene-configured callback listeners are not copied (they are bound to their
    /// original targets); a copy gets empty callback lists.
    /// </summary>
    public SceneObject Clone(Engine engine, SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.Object.Scene ?? engine.Scenes.ActiveScene ?? original.Scene;
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(engine, original, parent, scene, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var member in MemberMap.Of(from.GetType()).Values)
            {
                if (MemberMap.IsCallbackList(member.Type))
                {
                    if (member.CanWrite) member.Set(to, Activator.CreateInstance(member.Type));
                    continue;
                }
                if (!member.CanWrite) continue;
                member.Set(to, CopyValue(member.Get(from), map));
            }
            if (from is Behaviour fb && to is Behaviour tb) tb.SetEnabledSilently(fb.Enabled);
        }
        engine.FinishBuild(root);
        return root;
    }

    private static SceneObject CloneTree(Engine engine, SceneObject o, Transform? parent, Scene scene,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(engine, o.Name, scene, building: true) { Tag = o.Tag };
        copy.Layer = o.Layer;
        copy.SetActiveSelfSilently(o.ActiveSelf);
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = o.Transform.LocalPosition;
        copy.Transform.LocalRotation = o.Transform.LocalRotation;
        copy.Transform.LocalScale = o.Transform.LocalScale;
        map[o] = copy;
        map[o.Transform] = copy.Transform;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
            CloneTree(engine, o.Transform.GetChild(i).Object, copy.Transform, scene, map, pairs);
        // Components join after the children exist, in their original order, still unwoken.
        foreach (var (from, to) in pairs)
            if (from.Object == o) copy.AddComponent(to);
        return copy;
    }

    private object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or ObjectTemplate: return value;
            case SceneObject or Component or Transform: return map.TryGetValue(value, out var m) ? m : value;
            case Array a:
                var arr = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) arr.SetValue(CopyValue(a.GetValue(i), map), i);
                return arr;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
        }
        var type = value.GetType();
        if (type.IsValueType || HasAssetType(type)) return value;
        // A nested plain object set from content: copy its content members; anything else (assets) is shared.
        var members = MemberMap.Of(type);
        if (members.Count == 0 || type.GetConstructor(Type.EmptyTypes) == null) return value;
        var clone = Activator.CreateInstance(type)!;
        foreach (var mem in members.Values)
            if (mem.CanWrite) mem.Set(clone, CopyValue(mem.Get(value), map));
        return clone;
    }
}
