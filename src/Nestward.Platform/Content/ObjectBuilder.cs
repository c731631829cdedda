/*
 * Turns the YAML description of an object into a tree of SceneObjects. Build handles one object
 * and reaches its descendants through AddChildren, which calls Build again with the new object as
 * parent. An object naming a template gets that template's whole tree first, through
 * BuildTemplate, and its own keys are then layered on top. The BuildContext passed along carries
 * state that changes during the walk: Context is the file being read, and CurrentBase is the root
 * object of the template being filled in. Both are swapped on entering a template and put back on
 * leaving it.
 */
using System.Numerics;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>
/// Builds scene objects from their YAML description. Objects are created under construction
/// (nothing wakes); the caller resolves references and then finishes the build.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Compared with keys that went through NormalizeKey, so an entry here must be lower case
    /// without underscores or it can never match.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set" };

    private readonly ContentDatabase db;
    private readonly ValueReader values;
    /// <summary>
    /// Names of the templates being built right now, innermost on top. A name is popped when its
    /// template is finished, so two siblings may use the same template; only nesting one inside
    /// itself is refused.
    /// </summary>
    private readonly Stack<string> templateChain = new();

    public ObjectBuilder(ContentDatabase db)
    {
        this.db = db;
        values = new ValueReader(db);
    }

    public SceneObject Build(YamlNode node, Transform? parent, BuildContext ctx)
    {
        var map = YamlFile.Mapping(node, ctx.Context, "object");
        // Keys are checked before any object is created, so a misspelt key stops the build instead
        // of being ignored.
        foreach (var (k, _) in map.Children)
        {
            var key = YamlFile.Scalar(k, ctx.Context, "object key");
            if (!ObjectKeys.Contains(ContentValues.NormalizeKey(key))) throw ctx.Error(k, $"unknown object key '{key}' (one of {string.Join(", ", ObjectKeys)})");
        }
        var templateNode = Get(map, "template");
        SceneObject obj;
        if (templateNode != null)
        {
            var name = YamlFile.Scalar(templateNode, ctx.Context, "template");
            obj = BuildTemplate(name, templateNode, parent, ctx);
            // The order below decides what wins. The header replaces the template's values, then
            // "set" edits components that came with the template, and only then are this object's
            // own components and children added, so "set" cannot reach those.
            var setNode = Get(map, "set");
            var savedBase = ctx.CurrentBase;
            ctx.CurrentBase = obj;
            ApplyHeader(obj, map, ctx);
            if (setNode != null) ApplyOverrides(obj, setNode, ctx);
            AddComponents(obj, map, ctx);
            // Restored before the children are built: they are written at the place of use, so
            // they are read with the base that was in force there.
            ctx.CurrentBase = savedBase;
            AddChildren(obj, map, ctx);
            return obj;
        }
        if (Get(map, "set") is { } stray) throw ctx.Error(stray, "'set' overrides a template's fields; this object has no 'template'");
        // The name given here remains when the description has no "name".
        obj = new SceneObject(ctx.Engine, "SceneObject", ctx.Scene, building: true);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        ApplyHeader(obj, map, ctx);
        AddComponents(obj, map, ctx);
        AddChildren(obj, map, ctx);
        return obj;
    }

    private SceneObject BuildTemplate(string name, YamlNode at, Transform? parent, BuildContext ctx)
    {
        // Example: template A has a child using B, and B has a child using A. The chain holds A
        // and B when A is asked for again, so the build stops here instead of recursing without
        // end.
        if (templateChain.Contains(name)) throw ctx.Error(at, $"template '{name}' contains itself");
        var (node, file) = db.TemplateNode(name, ctx.Context, at);
        var savedCtx = ctx.Context;
        var savedBase = ctx.CurrentBase;
        templateChain.Push(name);
        // From here errors and values refer to the template's own file, not to the file that uses
        // it.
        ctx.Context = file;
        try
        {
            // The template's own relative paths start at its root: build the root, then make it the base.
            var map = YamlFile.Mapping(node, file, "template");
            SceneObject root;
            if (Get(map, "template") != null)
            {
                // A template based on another template goes back through Build, which sets the
                // base to the inner template's object while it applies this one's header,
                // overrides and components.
                ctx.CurrentBase = null;
                root = Build(node, parent, ctx);
            }
            else
            {
                // The root starts with the template's name; a "name" in the template, and then one
                // at the place of use, replaces it.
                root = new SceneObject(ctx.Engine, name, ctx.Scene, building: true);
                if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
                ctx.CurrentBase = root;
                // This branch does not pass through Build, so the key check is repeated here.
                foreach (var (k, _) in map.Children)
                {
                    var key = YamlFile.Scalar(k, file, "object key");
                    if (!ObjectKeys.Contains(ContentValues.NormalizeKey(key))) throw ctx.Error(k, $"unknown object key '{key}' (one of {string.Join(", ", ObjectKeys)})");
                }
                ApplyHeader(root, map, ctx);
                AddComponents(root, map, ctx);
                AddChildren(root, map, ctx);
            }
            return root;
        }
        finally
        {
            templateChain.Pop();
            ctx.Context = savedCtx;
            ctx.CurrentBase = savedBase;
        }
    }

    /// <summary>
    /// Touches only what the mapping gives. It can therefore run a second time on a template's
    /// root: a use that writes only "name" keeps the template's position, layer and the rest.
    /// </summary>
    private void ApplyHeader(SceneObject obj, YamlMappingNode map, BuildContext ctx)
    {
        var c = ctx.Context;
        if (Get(map, "name") is { } n) obj.Name = YamlFile.Scalar(n, c, "name");
        if (Get(map, "tag") is { } t)
        {
            var tag = YamlFile.Scalar(t, c, "tag");
            if (!ctx.Engine.Settings.HasTag(tag)) throw ctx.Error(t, $"unknown tag '{tag}' (settings.yaml lists {string.Join(", ", ctx.Engine.Settings.Tags)})");
            obj.Tag = tag;
        }
        if (Get(map, "layer") is { } l)
        {
            var layer = YamlFile.Scalar(l, c, "layer");
            int index = ctx.Engine.Settings.LayerIndex(layer);
            if (index < 0) throw ctx.Error(l, $"unknown layer '{layer}' (settings.yaml names {string.Join(", ", ctx.Engine.Settings.LayerNames)})");
            obj.Layer = index;
        }
        if (Get(map, "active") is { } a) obj.SetActiveSelfSilently((bool)values.Read(a, typeof(bool), ctx.Context, ctx, "active")!);
        if (Get(map, "position") is { } p) obj.Transform.LocalPosition = (Vector3)values.Read(p, typeof(Vector3), ctx.Context, ctx, "position", field: "position")!;
        if (Get(map, "rotation") is { } r) obj.Transform.LocalRotation = (float)values.Read(r, typeof(float), ctx.Context, ctx, "rotation", field: "rotation")!;
        if (Get(map, "scale") is { } s)
        {
            // A single number scales both axes alike: 2 gives (2, 2), while [2, 3] is read as a
            // vector.
            obj.Transform.LocalScale = s is YamlScalarNode
                ? new Vector2((float)values.Read(s, typeof(float), ctx.Context, ctx, "scale", field: "scale")!)
                : (Vector2)values.Read(s, typeof(Vector2), ctx.Context, ctx, "scale", field: "scale")!;
        }
    }

    private void AddComponents(SceneObject obj, YamlMappingNode map, BuildContext ctx)
    {
        if (Get(map, "components") is not { } node) return;
        var seq = YamlFile.Sequence(node, ctx.Context, "components");
        foreach (var item in seq.Children)
        {
            string typeName;
            YamlNode? fields = null;
            if (item is YamlScalarNode sc) typeName = sc.Value ?? "";
            else
            {
                var m = YamlFile.Mapping(item, ctx.Context, "component");
                // More than one pair usually means the fields were indented level with the type
                // name, making each of them look like another component.
                if (m.Children.Count != 1) throw ctx.Error(item, "a component entry is one 'TypeName: {fields}' pair");
                var (k, v) = m.Children.First();
                typeName = YamlFile.Scalar(k, ctx.Context, "component");
                // "TypeName:" with nothing after it means the same as the bare name: a component
                // with no fields set.
                fields = YamlFile.IsNull(v) ? null : v;
            }
            var type = db.Components.Find(typeName, out var problem) ?? throw ctx.Error(item, problem!);
            var component = (Component)Activator.CreateInstance(type)!;
            // Fields are filled in before the component is attached, so AddComponent receives it
            // already configured.
            if (fields != null) SetFields(component, fields, ctx);
            obj.AddComponent(component);
            // The file is stored beside the component because ctx.Context will have moved on by
            // the time the list is read.
            if (!ComponentContract.Of(type).IsEmpty) ctx.WithContracts.Add((component, ctx.Context, item));
        }
    }

    /// <summary>Sets a component's fields from a mapping; "enabled" sets a behaviour's flag.</summary>
    public void SetFields(Component component, YamlNode fields, BuildContext ctx)
    {
        var type = component.GetType();
        var map = YamlFile.Mapping(fields, ctx.Context, type.Name);
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, ctx.Context, type.Name);
            // A member called "enabled" on the component's own type takes precedence over the
            // behaviour flag.
            if (key == "enabled" && component is Behaviour b && MemberMap.Find(type, key) == null)
            {
                b.SetEnabledSilently((bool)values.Read(v, typeof(bool), ctx.Context, ctx, $"{type.Name}.enabled")!);
                continue;
            }
            var member = MemberMap.Find(type, key) ?? throw ctx.Error(k, $"{type.Name} has no field '{key}'");
            values.SetMember(component, member, v, ctx.Context, ctx, $"{type.Name}.{key}");
        }
    }

    private void ApplyOverrides(SceneObject root, YamlNode node, BuildContext ctx)
    {
        var map = YamlFile.Mapping(node, ctx.Context, "set");
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, ctx.Context, "set");
            // The last slash splits path from type: "Body/Lamp/LampScript" gives child "Body/Lamp"
            // and component "LampScript". Without a slash the key names a component on the root.
            int slash = key.LastIndexOf('/');
            var path = slash < 0 ? "" : key[..slash];
            var typeName = slash < 0 ? key : key[(slash + 1)..];
            var target = path.Length == 0 ? root : root.Transform.Find(path)?.Object;
            if (target == null) throw ctx.Error(k, $"set: the template has no child '{path}'");
            var type = db.Components.Find(typeName, out var problem) ?? throw ctx.Error(k, $"set: {problem}");
            var component = target.GetComponent(type) ?? throw ctx.Error(k, $"set: '{(path.Length == 0 ? root.Name : path)}' has no {typeName}");
            // Works on the existing component, so fields not listed keep the values the template
            // gave them.
            SetFields(component, v, ctx);
        }
    }

    private void AddChildren(SceneObject obj, YamlMappingNode map, BuildContext ctx)
    {
        if (Get(map, "children") is not { } node) return;
        var seq = YamlFile.Sequence(node, ctx.Context, "children");
        foreach (var child in seq.Children) Build(child, obj.Transform, ctx);
    }

    /// <summary>
    /// The key passed in must already be in normalised form, since only the mapping's side is
    /// normalised. Null means the key is absent; a key written with an empty value still returns
    /// its node.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: { } s } && ContentValues.NormalizeKey(s) == key) return v;
        return null;
    }
}
