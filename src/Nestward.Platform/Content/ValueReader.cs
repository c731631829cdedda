using System.Collections;
using System.Globalization;
using System.Numerics;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>
/// Turns YAML nodes into values of a member's type. References to objects and components
/// cannot be resolved while a tree is still being built, so they come back as
/// <see cref="DeferredReference"/> and the caller registers a fix-up.
/// </summary>
internal sealed class ValueReader
{
    private readonly ContentDatabase db;

    public ValueReader(ContentDatabase db) { this.db = db; }

    public object? Read(YamlNode node, Type type, BuildContext ctx, string what)
    {
        if (YamlFile.IsNull(node) && !type.IsValueType && type != typeof(string)) return null;
        if (db.TryGetValueParser(type, out var parse))
        {
            try { return parse(node, ctx.Context); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw ctx.Error(node, $"{what}: {e.Message}"); }
        }
        if (type == typeof(string)) return YamlFile.Scalar(node, ctx.Context, what);
        if (type == typeof(bool)) return ReadBool(node, ctx, what);
        if (type == typeof(int)) return (int)ReadNumber(node, ctx, what, integer: true);
        if (type == typeof(long)) return (long)ReadNumber(node, ctx, what, integer: true);
        if (type == typeof(uint)) return (uint)ReadNumber(node, ctx, what, integer: true);
        if (type == typeof(float)) return (float)ReadNumber(node, ctx, what, integer: false);
        if (type == typeof(double)) return ReadNumber(node, ctx, what, integer: false);
        if (type.IsEnum) return ReadEnum(node, type, ctx, what);
        if (type == typeof(Vector2)) { var v = ReadFloats(node, ctx, what, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(node, ctx, what, 2, 3); return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0); }
        if (type == typeof(Rect)) { var v = ReadFloats(node, ctx, what, 4, 4); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Color)) return ReadColor(node, ctx, what);
        if (type == typeof(ObjectTemplate))
        {
            var name = YamlFile.Scalar(node, ctx.Context, what);
            if (!db.HasTemplate(name)) throw ctx.Error(node, $"{what}: no template named '{name}'");
            return new ObjectTemplate(name);
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            return ReadReference(node, type, ctx, what);
        if (db.HasAssetType(type))
        {
            var name = YamlFile.Scalar(node, ctx.Context, what);
            db.TryResolveAsset(type, name, out var asset);
            return asset ?? throw ctx.Error(node, $"{what}: no {type.Name} named '{name}'");
        }
        if (type.IsArray)
        {
            var seq = YamlFile.Sequence(node, ctx.Context, what);
            var elem = type.GetElementType()!;
            var array = Array.CreateInstance(elem, seq.Children.Count);
            for (int i = 0; i < seq.Children.Count; i++)
            {
                var v = Read(seq.Children[i], elem, ctx, $"{what}[{i}]");
                int index = i;
                if (v is DeferredReference d) ctx.AddFixup(d, r => array.SetValue(r, index));
                else array.SetValue(v, i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var seq = YamlFile.Sequence(node, ctx.Context, what);
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < seq.Children.Count; i++)
            {
                var v = Read(seq.Children[i], elem, ctx, $"{what}[{i}]");
                int index = list.Add(elem.IsValueType && v is DeferredReference ? Activator.CreateInstance(elem) : v is DeferredReference ? null : v);
                if (v is DeferredReference d) ctx.AddFixup(d, r => list[index] = r);
            }
            return list;
        }
        if (type.IsValueType || (type.IsClass && !type.IsAbstract && type != typeof(object) && type.GetConstructor(Type.EmptyTypes) != null))
            return ReadPlainObject(node, type, ctx, what);
        throw ctx.Error(node, $"{what}: values of type {type.Name} cannot be set from content");
    }

    /// <summary>A nested plain class or struct: a mapping of its members.</summary>
    private object ReadPlainObject(YamlNode node, Type type, BuildContext ctx, string what)
    {
        var map = YamlFile.Mapping(node, ctx.Context, what);
        var target = Activator.CreateInstance(type)!;
        // Structs are boxed once and filled in place so fix-ups see the same box.
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, ctx.Context, what);
            var member = MemberMap.Find(type, key) ?? throw ctx.Error(k, $"{type.Name} has no field '{key}'");
            SetMember(target, member, v, ctx, $"{what}.{key}");
        }
        return target;
    }

    /// <summary>Sets one member from a node, registering a fix-up for references.</summary>
    public void SetMember(object target, ContentMember member, YamlNode node, BuildContext ctx, string what)
    {
        if (MemberMap.IsCallbackList(member.Type))
        {
            var list = member.Get(target);
            if (list == null)
            {
                list = Activator.CreateInstance(member.Type)!;
                if (!member.CanWrite) throw ctx.Error(node, $"{what}: callback list is null and read-only");
                member.Set(target, list);
            }
            ctx.AddListeners(list, node, what);
            return;
        }
        if (!member.CanWrite) throw ctx.Error(node, $"{what}: field is read-only");
        var value = Read(node, member.Type, ctx, what);
        if (value is DeferredReference d) ctx.AddFixup(d, r => member.Set(target, r));
        else
        {
            try { member.Set(target, value); }
            catch (System.Reflection.TargetInvocationException e) { throw ctx.Error(node, $"{what}: {e.InnerException?.Message}"); }
            catch (ArgumentException e) { throw ctx.Error(node, $"{what}: {e.Message}"); }
        }
    }

    private object ReadReference(YamlNode node, Type type, BuildContext ctx, string what)
    {
        string path;
        Type wanted = type;
        if (node is YamlMappingNode m)
        {
            string? p = null; string? comp = null;
            foreach (var (k, v) in m.Children)
            {
                var key = YamlFile.Scalar(k, ctx.Context, what);
                switch (key)
                {
                    case "path": p = YamlFile.Scalar(v, ctx.Context, what + ".path"); break;
                    case "component": comp = YamlFile.Scalar(v, ctx.Context, what + ".component"); break;
                    default: throw ctx.Error(k, $"{what}: a reference has 'path' and 'component', not '{key}'");
                }
            }
            path = p ?? throw ctx.Error(node, $"{what}: a reference needs a 'path'");
            if (comp != null)
            {
                var t = db.Components.Find(comp, out var problem) ?? throw ctx.Error(node, $"{what}: {problem}");
                if (!type.IsAssignableFrom(t) && type != typeof(SceneObject)) throw ctx.Error(node, $"{what}: {comp} is not a {type.Name}");
                wanted = t;
            }
        }
        else path = YamlFile.Scalar(node, ctx.Context, what);
        return new DeferredReference(path, type, wanted, node, what, ctx.CurrentBase, ctx.Context);
    }

    private static bool ReadBool(YamlNode node, BuildContext ctx, string what)
    {
        var s = YamlFile.Scalar(node, ctx.Context, what);
        return s switch
        {
            "true" or "True" or "yes" or "on" => true,
            "false" or "False" or "no" or "off" => false,
            _ => throw ctx.Error(node, $"{what}: expected true or false, found '{s}'"),
        };
    }

    private static double ReadNumber(YamlNode node, BuildContext ctx, string what, bool integer)
    {
        var s = YamlFile.Scalar(node, ctx.Context, what);
        if (integer)
        {
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            throw ctx.Error(node, $"{what}: expected a whole number, found '{s}'");
        }
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        throw ctx.Error(node, $"{what}: expected a number, found '{s}'");
    }

    private static float[] ReadFloats(YamlNode node, BuildContext ctx, string what, int min, int max)
    {
        var seq = node as YamlSequenceNode;
        if (seq == null || seq.Children.Count < min || seq.Children.Count > max)
            throw ctx.Error(node, $"{what}: expected a list of {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers");
        var r = new float[seq.Children.Count];
        for (int i = 0; i < r.Length; i++) r[i] = (float)ReadNumber(seq.Children[i], ctx, what, false);
        return r;
    }

    private static Color ReadColor(YamlNode node, BuildContext ctx, string what)
    {
        if (node is YamlScalarNode s)
        {
            if (Color.TryParseHex(s.Value ?? "", out var c)) return c;
            throw ctx.Error(node, $"{what}: expected a colour like \"#rrggbb\" or \"#rrggbbaa\", found '{s.Value}'");
        }
        var v = ReadFloats(node, ctx, what, 3, 4);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private static object ReadEnum(YamlNode node, Type type, BuildContext ctx, string what)
    {
        var s = YamlFile.Scalar(node, ctx.Context, what);
        long value = 0;
        foreach (var part in s.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Enum.TryParse(type, part, ignoreCase: false, out var v) || !Enum.IsDefined(type, v!))
                throw ctx.Error(node, $"{what}: '{part}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            value |= Convert.ToInt64(v, CultureInfo.InvariantCulture);
        }
        return Enum.ToObject(type, value);
    }
}

/// <summary>A reference read from content, resolved once the whole tree exists.</summary>
internal sealed record DeferredReference(string Path, Type FieldType, Type Wanted, YamlNode Node, string What, SceneObject? Base, ContentContext File);
