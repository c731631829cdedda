/*
 * Fills an existing object from a YAML mapping. Apply takes the pairs in order, looks each key up
 * with FindSettable, has Read convert the node to the member's declared type, and assigns the
 * result by reflection. Read calls itself for the elements of lists and arrays. A problem is
 * thrown as an error built from the offending node, and members assigned before it keep their new
 * values.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;
using static Nestward.Platform.Animation.AnimationYaml;

namespace Nestward.Platform.Animation;

/// <summary>
/// Sets the content-settable members of a plain object (public instance fields, and fields or
/// properties marked [SceneField]) from a YAML mapping, with the value types scenes use:
/// numbers, bools, text, enums, vectors, colours, lists and arrays, and any type the content
/// database parses inline or resolves as an asset by name.
/// </summary>
internal static class ContentValueReader
{
    public static void Apply(object target, YamlMappingNode fields, ContentContext ctx)
    {
        var type = target.GetType();
        foreach (var (keyNode, valueNode) in fields.Children)
        {
            var key = Text(ctx, keyNode, "a field name");
            var member = FindSettable(type, key) ?? throw ctx.Error(keyNode, $"{type.Name} has no field '{key}'");
            // FindSettable returns either a FieldInfo or a PropertyInfo, so whatever is not a
            // field can be cast to a property here and below.
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var value = Read(memberType, valueNode, ctx, $"{type.Name}.{member.Name}");
            if (member is FieldInfo field) field.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
    }

    /// <summary>
    /// Walks from the object's own class towards object, so a derived class's member wins over a
    /// base member with the same normalized name. Within one class, fields are tried before
    /// properties.
    /// </summary>
    private static MemberInfo? FindSettable(Type type, string name)
    {
        string wanted = MemberAccess.Normalize(name);
        // DeclaredOnly goes with the walk over base types: reflection on a derived type does not
        // return its bases' private fields, and a private [SceneField] there must still be found.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && MemberAccess.Normalize(f.Name) == wanted && (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute)))) return f;
            // SetMethod also reports non-public setters, so a marked property with a private
            // setter qualifies. Indexers are passed over because a mapping key supplies no index.
            foreach (var p in t.GetProperties(flags))
                if (p.SetMethod != null && p.GetIndexParameters().Length == 0 && MemberAccess.Normalize(p.Name) == wanted && p.IsDefined(typeof(SceneFieldAttribute))) return p;
        }
        return null;
    }

    public static object? Read(Type type, YamlNode node, ContentContext ctx, string what)
    {
        var db = ctx.Database;
        // Registered parsers are asked first, so one registered for a type handled further down
        // takes precedence over the built-in conversion.
        if (db.TryGetValueParser(type, out var parse)) return parse(node, ctx);
        if (db.HasAssetType(type))
        {
            // A null node clears an asset member, while a name that resolves to nothing is an
            // error.
            if (IsNull(node)) return null;
            var name = Text(ctx, node, what);
            db.TryResolveAsset(type, name, out var asset);
            return asset ?? throw ctx.Error(node, $"{what}: there is no {type.Name} named '{name}'");
        }
        // Quotes keep a null-looking scalar as text; unquoted, it sets the string to null.
        if (type == typeof(string)) return IsNull(node) && !IsQuoted(node) ? null : Text(ctx, node, what);
        if (type == typeof(bool)) return Bool(ctx, node, what);
        if (type == typeof(int)) return Int(ctx, node, what);
        if (type == typeof(float)) return FiniteFloat(ctx, node, what);
        if (type == typeof(double)) return (double)FiniteFloat(ctx, node, what);
        if (type.IsEnum) return EnumOf(type, ctx, node, what);
        if (type == typeof(Color)) return Colour(ctx, node, what);
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            var seq = Sequence(ctx, node, what);
            int n = type == typeof(Vector2) ? 2 : 3;
            // A Vector3 may leave out z, which then becomes 0: [1, 2] gives (1, 2, 0). A Vector2
            // takes exactly two numbers.
            if (seq.Children.Count != n && !(n == 3 && seq.Children.Count == 2)) throw ctx.Error(node, $"{what} must be [x, y{(n == 3 ? ", z" : "")}]");
            float x = FiniteFloat(ctx, seq.Children[0], what), y = FiniteFloat(ctx, seq.Children[1], what);
            if (n == 2) return new Vector2(x, y);
            return new Vector3(x, y, seq.Children.Count == 3 ? FiniteFloat(ctx, seq.Children[2], what) : 0f);
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = Sequence(ctx, node, what).Children;
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            // Passing the item's own node makes an error point at that element, though the message
            // still names the whole member.
            foreach (var item in items) list.Add(Read(element, item, ctx, what));
            if (!type.IsArray) return list;
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        throw ctx.Error(node, $"{what} is a {type.Name}, which content cannot set here");
    }
}
