/*
 * Converts parsed YAML into typed values and writes them into objects by reflection. SetMembers
 * walks a mapping and hands each entry to SetMember, which calls Read for the value; Read picks a
 * reader by type and comes back to itself for list elements and to SetMembers for nested plain
 * objects, so the two halves recurse through each other. References take a second path:
 * ReadReference returns a placeholder, and whoever would store the value registers a fix-up with
 * the build instead. The text passed along as "what" grows with each level, so that an error names
 * the exact place, such as "door.points[2]".
 */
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
    /// <summary>
    /// The reader's only state, so nothing carries over from one read to the next. It supplies the
    /// registered parsers, the template names, the asset types and the component names.
    /// </summary>
    private readonly ContentDatabase db;

    public ValueReader(ContentDatabase db) { this.db = db; }

    /// <summary>
    /// A value of <paramref name="type"/> from a node of <paramref name="file"/>. References to
    /// objects need the <paramref name="build"/> they belong to; outside a scene build there is none
    /// and a reference is an error.
    /// </summary>
    /// <param name="field">The field's name, as <see cref="ContentRanges"/> knows it; its numbers take that range.</param>
    public object? Read(YamlNode node, Type type, ContentContext file, BuildContext? build, string what, bool acceptsInfinity = false, string? field = null)
    {
        // A plain empty value, "~" or "null" clears a reference-type member before any registered
        // parser sees it. Strings are left out, so a "~" given to a string goes on to be read as
        // text, and value types go on to their own reader.
        if (YamlFile.IsNull(node) && !type.IsValueType && type != typeof(string)) return null;
        // Registered parsers come before the built-in types, so one registered for a type handled
        // below takes its place.
        if (db.TryGetValueParser(type, out var parse))
        {
            // A content error already carries its own place and passes unchanged; any other
            // exception from a parser is turned into one that points at this node.
            try { return parse(new ContentNode(node, file), file); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw file.Error(node, $"{what}: {e.Message}"); }
        }
        if (type == typeof(string)) return YamlFile.Scalar(node, file, what);
        if (type == typeof(bool)) return ContentValues.Bool(node, file, what);
        // Integers of each width share one reader that works in long. The bounds passed are those
        // of the target type, and the narrowing cast relies on them.
        if (type == typeof(int)) return (int)ContentValues.Integer(node, file, what, int.MinValue, int.MaxValue, field);
        if (type == typeof(long)) return ContentValues.Integer(node, file, what, long.MinValue, long.MaxValue, field);
        if (type == typeof(uint)) return (uint)ContentValues.Integer(node, file, what, 0, uint.MaxValue, field);
        if (type == typeof(float)) return (float)ContentValues.Number(node, file, what, float.MinValue, float.MaxValue, acceptsInfinity, field);
        if (type == typeof(double)) return ContentValues.Number(node, file, what, double.MinValue, double.MaxValue, acceptsInfinity, field);
        if (type.IsEnum) return ContentValues.Enum(node, type, file, what);
        if (type == typeof(Vector2)) return ContentValues.Vector2(node, file, what, acceptsInfinity, field);
        if (type == typeof(Vector3)) return ContentValues.Vector3(node, file, what, acceptsInfinity, field);
        if (type == typeof(Rect)) return ContentValues.Rect(node, file, what, field);
        if (type == typeof(Color)) return ContentValues.Colour(node, file, what);
        if (type == typeof(ObjectTemplate))
        {
            // Only the name is checked and kept here; nothing is built until the template is
            // instantiated, but a misspelt name fails at load.
            var name = YamlFile.Scalar(node, file, what);
            if (!db.HasTemplate(name)) throw file.Error(node, $"{what}: no template named '{name}'");
            return new ObjectTemplate(name);
        }
        // This test must stay above the plain-object case at the end: a concrete component class
        // with a public parameterless constructor would match there too, and be created as a new,
        // unattached component instead of being looked up.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            if (build == null) throw file.Error(node, $"{what}: a reference to a scene object cannot be given here");
            return ReadReference(node, type, build, what);
        }
        if (db.HasAssetType(type))
        {
            var name = YamlFile.Scalar(node, file, what);
            object? asset;
            // An asset that exists but cannot be used (a broken font or picture) is this field's error.
            try { db.TryResolveAsset(type, name, out asset); }
            catch (InvalidDataException e) { throw file.Error(node, $"{what}: {e.Message}"); }
            return asset ?? throw file.Error(node, $"{what}: no {type.Name} named '{name}'");
        }
        if (type.IsArray)
        {
            var seq = YamlFile.Sequence(node, file, what);
            var elem = type.GetElementType()!;
            var array = Array.CreateInstance(elem, seq.Children.Count);
            for (int i = 0; i < seq.Children.Count; i++)
            {
                var v = Read(seq.Children[i], elem, file, build, $"{what}[{i}]", acceptsInfinity, field);
                // The fix-up runs after the loop has ended, and a for loop's variable is shared by
                // all closures made in it. Without this copy each fix-up would see the final i,
                // which is the array's length and out of range.
                int index = i;
                if (v is DeferredReference d) build!.AddFixup(d, r => array.SetValue(r, index));
                else array.SetValue(v, i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var seq = YamlFile.Sequence(node, file, what);
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < seq.Children.Count; i++)
            {
                var v = Read(seq.Children[i], elem, file, build, $"{what}[{i}]", acceptsInfinity, field);
                // A reference still takes its place in the list, as null or a default value, so
                // later elements keep their positions. Three references give three placeholders at
                // 0, 1 and 2, and each fix-up then overwrites its own index.
                int index = list.Add(elem.IsValueType && v is DeferredReference ? Activator.CreateInstance(elem) : v is DeferredReference ? null : v);
                if (v is DeferredReference d) build!.AddFixup(d, r => list[index] = r);
            }
            return list;
        }
        // The last resort is a mapping of members. The infinity flag and field name are not passed
        // on, because SetMember takes them afresh from each nested member.
        if (type.IsValueType || (type.IsClass && !type.IsAbstract && type != typeof(object) && type.GetConstructor(Type.EmptyTypes) != null))
            return ReadPlainObject(node, type, file, build, what);
        throw file.Error(node, $"{what}: values of type {type.Name} cannot be set from content");
    }

    /// <summary>A nested plain class or struct: a mapping of its members.</summary>
    private object ReadPlainObject(YamlNode node, Type type, ContentContext file, BuildContext? build, string what)
    {
        var target = Activator.CreateInstance(type)!;
        // Structs are boxed once and filled in place so fix-ups see the same box.
        SetMembers(target, node, file, build, what);
        return target;
    }

    /// <summary>Sets the content-settable members of <paramref name="target"/> from a mapping; unknown keys are errors.</summary>
    public void SetMembers(object target, YamlNode node, ContentContext file, BuildContext? build, string what)
    {
        // The runtime type is used, so members of a derived class can be set even when the caller
        // holds a base type. Members the mapping does not mention keep the values their
        // constructor gave them.
        var type = target.GetType();
        var map = YamlFile.Mapping(node, file, what);
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, file, what);
            // The error points at the key rather than its value, since the key is what is wrong.
            var member = MemberMap.Find(type, key) ?? throw file.Error(k, $"{type.Name} has no field '{key}'");
            SetMember(target, member, v, file, build, $"{what}.{key}");
        }
    }

    /// <summary>Sets one member from a node, registering a fix-up for references.</summary>
    public void SetMember(object target, ContentMember member, YamlNode node, ContentContext file, BuildContext? build, string what)
    {
        // Callback lists are handled before the read-only check because listeners are added to the
        // list already there. A read-only member is therefore fine as long as it holds a list;
        // only a null one has to be written.
        if (MemberMap.IsCallbackList(member.Type))
        {
            if (build == null) throw file.Error(node, $"{what}: listeners can only be given in a scene or template");
            var list = member.Get(target);
            if (list == null)
            {
                list = Activator.CreateInstance(member.Type)!;
                if (!member.CanWrite) throw file.Error(node, $"{what}: callback list is null and read-only");
                member.Set(target, list);
            }
            build.AddListeners(list, node, what);
            return;
        }
        if (!member.CanWrite) throw file.Error(node, $"{what}: field is read-only");
        // The member's own name is passed for the range lookup, not the key as spelt in the
        // content, which may differ in case and underscores.
        var value = Read(node, member.Type, file, build, what, member.AcceptsInfinity, member.Name);
        if (member.Positive && !IsPositive(value)) throw file.Error(node, $"{what}: must be greater than 0 (at least {PositiveAttribute.Least.ToString(CultureInfo.InvariantCulture)}), found {DescribeValue(node)}");
        // The target is captured and the member is set only when the fix-up runs; until then it
        // keeps its present value.
        if (value is DeferredReference d) build!.AddFixup(d, r => member.Set(target, r));
        else
        {
            // Reflection wraps what a property setter throws, so the useful message is in the
            // inner exception. An ArgumentException comes unwrapped when the value does not suit
            // the member.
            try { member.Set(target, value); }
            catch (System.Reflection.TargetInvocationException e) { throw file.Error(node, $"{what}: {FirstLine(e.InnerException?.Message)}"); }
            catch (ArgumentException e) { throw file.Error(node, $"{what}: {FirstLine(e.Message)}"); }
        }
    }

    // Argument exceptions append the parameter and value on lines of their own; errors are one line.
    private static string FirstLine(string? message)
    {
        var m = message ?? "";
        int nl = m.IndexOfAny(['\r', '\n']);
        return nl < 0 ? m : m[..nl];
    }

    /// <summary>
    /// Fractional values are held to the least size, so 0.5 passes and 1e-30 fails, as does NaN,
    /// for which each comparison is false. Integers need only exceed zero. Both axes of a Vector2
    /// must pass, so (2, 0) is refused. Types not listed here, a deferred reference among them, are
    /// let through.
    /// </summary>
    private static bool IsPositive(object? value) => value switch
    {
        float f => f >= PositiveAttribute.Least,
        double d => d >= PositiveAttribute.Least,
        int i => i > 0,
        long l => l > 0,
        uint u => u > 0,
        Vector2 v => v.X >= PositiveAttribute.Least && v.Y >= PositiveAttribute.Least,
        _ => true,
    };

    /// <summary>
    /// Shows a scalar as it was written rather than as parsed, so the message matches what the
    /// author of the content will search for.
    /// </summary>
    private static string DescribeValue(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : node.ToString();

    /// <summary>
    /// Accepts a bare path, or a mapping with a required "path" and an optional "component".
    /// Component names are checked at once, while the path is left for the fix-up, since the object
    /// it names may not exist yet.
    /// </summary>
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
                switch (ContentValues.NormalizeKey(key))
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
                // The named component must fit the field's type, so a Behaviour field refuses a
                // class derived straight from Component. A SceneObject field is exempt: no
                // component is assignable to it, yet one may be named to narrow the search.
                if (!type.IsAssignableFrom(t) && type != typeof(SceneObject)) throw ctx.Error(node, $"{what}: {comp} is not a {type.Name}");
                wanted = t;
            }
        }
        else path = YamlFile.Scalar(node, ctx.Context, what);
        // The build's current base object is stored now, so that resolving the path later does not
        // depend on where the build has moved to by then.
        return new DeferredReference(path, type, wanted, node, what, ctx.CurrentBase, ctx.Context);
    }
}

/// <summary>A reference read from content, resolved once the whole tree exists.</summary>
internal sealed record DeferredReference(string Path, Type FieldType, Type Wanted, YamlNode Node, string What, SceneObject? Base, ContentContext File);
