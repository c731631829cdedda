/*
 * Queues the work of a content build that needs other objects to exist, then finishes it in one
 * pass. References go in through AddFixup and callback listeners through AddListeners; Resolve
 * applies the references first and then binds the listeners, and both find their targets with
 * FindObject. Context and CurrentBase change during the build, so a queued entry has to carry the
 * file and base it was written under. Resolve empties neither queue, so call it once, after the
 * last object is in place; a second call would add the listeners again.
 */
using System.Reflection;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

/// <summary>
/// The state of one build (a scene, or one instantiation): the file being read for errors, the
/// base object of relative paths, and the fix-ups that run once every object exists.
/// </summary>
internal sealed class BuildContext
{
    private readonly List<(DeferredReference Ref, Action<object?> Apply)> fixups = new();
    /// <summary>
    /// Ctx and Base are copies of Context and CurrentBase from the moment of queuing; by the time
    /// Resolve runs, both properties may point at another file or instance.
    /// </summary>
    private readonly List<(object List, YamlNode Node, string What, ContentContext Ctx, SceneObject? Base)> listeners = new();

    public BuildContext(ContentDatabase db, Engine engine, Scene scene, ContentContext context)
    {
        Database = db;
        Engine = engine;
        Scene = scene;
        Context = context;
    }

    public ContentDatabase Database { get; }
    public Engine Engine { get; }
    public Scene Scene { get; }
    /// <summary>The file now being read (switches while a template is expanded).</summary>
    public ContentContext Context { get; set; }
    /// <summary>The root of the template instance being built; relative paths start here.</summary>
    public SceneObject? CurrentBase { get; set; }
    public List<SceneObject> Roots { get; } = new();
    /// <summary>Components built here whose class declares needs, with where the content made each.</summary>
    public List<(Component Component, ContentContext File, YamlNode Node)> WithContracts { get; } = new();

    /// <summary>
    /// Blames whatever file Context holds at the time of the call, so it suits errors found while
    /// reading. Deferred work reports through its own stored file instead.
    /// </summary>
    public ContentException Error(YamlNode node, string problem) => Context.Error(node, problem);

    /// <summary>
    /// Nothing of the current state is saved here: r must already hold its path, base, file and
    /// node. Don't call this from an apply callback, because adding to the list while Resolve
    /// enumerates it throws.
    /// </summary>
    public void AddFixup(DeferredReference r, Action<object?> apply) => fixups.Add((r, apply));

    public void AddListeners(object callbackList, YamlNode node, string what) =>
        listeners.Add((callbackList, node, what, Context, CurrentBase));

    /// <summary>Resolves every reference and callback listener; the first failure is the error.</summary>
    public void Resolve()
    {
        foreach (var (r, apply) in fixups) apply(ResolveReference(r, Context));
        foreach (var (list, node, what, ctx, @base) in listeners) AddListenersNow(list, node, what, ctx, @base);
    }

    /// <summary>
    /// Returns the object, its transform or one of its components, depending on the field's type,
    /// and throws rather than return null. Errors name r.File, where the reference was written, not
    /// the file read last.
    /// </summary>
    private object? ResolveReference(DeferredReference r, ContentContext _)
    {
        var obj = FindObject(r.Path, r.Base);
        var ctx = r.File;
        if (obj == null) throw ctx.Error(r.Node, $"{r.What}: no object at '{r.Path}'");
        if (r.FieldType == typeof(SceneObject)) return obj;
        if (r.FieldType == typeof(Transform)) return obj.Transform;
        var c = obj.GetComponent(r.Wanted) ?? throw ctx.Error(r.Node, $"{r.What}: '{r.Path}' has no {r.Wanted.Name}");
        return c;
    }

    /// <summary>
    /// Absolute paths try this build's own roots first, then the scene, the other loaded scenes and
    /// finally the kept objects, so a new object wins over an older one with the same path. Returns
    /// null when nothing matches; callers turn that into an error.
    /// </summary>
    public SceneObject? FindObject(string path, SceneObject? @base)
    {
        if (path.StartsWith('/'))
        {
            foreach (var root in Roots)
            {
                var found = MatchFromRoot(root, path);
                if (found != null) return found;
            }
            var inScene = Scene.FindByPath(path);
            if (inScene != null) return inScene;
            foreach (var s in Engine.Scenes.LoadedScenes)
            {
                var o = s.FindByPath(path);
                if (o != null) return o;
            }
            return Engine.Scenes.Kept.FindByPath(path);
        }
        if (@base == null)
        {
            // In a scene file a relative path starts at the scene's roots.
            return FindObject("/" + path, null);
        }
        if (path is "." or "") return @base;
        return @base.Transform.Find(path)?.Object;
    }

    /// <summary>
    /// For "/House/Door/Knob" the first segment "House" must equal the root's name, and "Door/Knob"
    /// is then looked up below it. "/House" alone gives the root itself.
    /// </summary>
    private static SceneObject? MatchFromRoot(SceneObject root, string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        var first = slash < 0 ? trimmed : trimmed[..slash];
        if (root.Name != first) return null;
        return slash < 0 ? root : root.Transform.Find(trimmed[(slash + 1)..])?.Object;
    }

    private void AddListenersNow(object list, YamlNode node, string what, ContentContext ctx, SceneObject? @base)
    {
        var seq = YamlFile.Sequence(node, ctx, what);
        // The T of a CallbackList<T>, or null for a plain list, which has no invocation value to
        // pass on.
        var argType = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : null;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            var item = YamlFile.Mapping(seq.Children[i], ctx, $"{what}[{i}]");
            string? target = null, component = null, method = null;
            YamlNode? argument = null;
            foreach (var (k, v) in item.Children)
            {
                var key = YamlFile.Scalar(k, ctx, what);
                switch (ContentValues.NormalizeKey(key))
                {
                    case "target": target = YamlFile.Scalar(v, ctx, what + ".target"); break;
                    case "component": component = YamlFile.Scalar(v, ctx, what + ".component"); break;
                    case "method": method = YamlFile.Scalar(v, ctx, what + ".method"); break;
                    case "argument": argument = v; break;
                    default: throw ctx.Error(k, $"{what}[{i}]: a listener has target, component, method and argument, not '{key}'");
                }
            }
            if (target == null || method == null) throw ctx.Error(item, $"{what}[{i}]: a listener needs 'target' and 'method'");
            var obj = FindObject(target, @base) ?? throw ctx.Error(item, $"{what}[{i}].target: no object at '{target}'");
            object receiver;
            MethodInfo? mi;
            if (component == "SceneObject")
            {
                receiver = obj;
                mi = FindMethod(typeof(SceneObject), method, argument != null, argType);
            }
            else if (component != null)
            {
                var t = Database.Components.Find(component, out var problem) ?? throw ctx.Error(item, $"{what}[{i}].component: {problem}");
                receiver = obj.GetComponent(t) ?? throw ctx.Error(item, $"{what}[{i}]: '{target}' has no {component}");
                mi = FindMethod(t, method, argument != null, argType);
            }
            else
            {
                // With no component named, the first component that has a fitting method receives
                // the call, in the order of obj.Components; the object itself is tried last.
                receiver = obj;
                mi = null;
                foreach (var c in obj.Components)
                {
                    mi = FindMethod(c.GetType(), method, argument != null, argType);
                    if (mi != null) { receiver = c; break; }
                }
                if (mi == null) { mi = FindMethod(typeof(SceneObject), method, argument != null, argType); receiver = obj; }
            }
            if (mi == null)
            {
                // Only sharpens the error text: a method of the right name that returns a value
                // gets its own message.
                var returning = ReturningValue(obj, component == null ? null : receiver.GetType(), method);
                throw ctx.Error(item, returning != null
                    ? $"{what}[{i}]: {returning.DeclaringType!.Name}.{method} returns a {returning.ReturnType.Name}; a listener's method returns nothing"
                    : $"{what}[{i}]: no public method '{method}' on '{target}'{(component != null ? " " + component : "")} that fits");
            }
            object?[]? args = null;
            if (argument != null)
            {
                var reader = new ValueReader(Database);
                // The method is chosen before its argument is read, because the parameter's type
                // decides how the YAML is interpreted. FindMethod guarantees exactly one parameter
                // here.
                var value = reader.Read(argument, mi.GetParameters()[0].ParameterType, ctx, this, $"{what}[{i}].argument");
                // Resolved on the spot instead of queued: the fix-up loop has already finished,
                // and the objects exist.
                if (value is DeferredReference d) value = ResolveReference(d, ctx);
                args = new[] { value };
            }
            AddListener(list, receiver, mi, args);
        }
    }

    /// <summary>
    /// The first fit in reflection order wins. A written argument needs one parameter, whose type
    /// is not checked here. Without one, a method fits if it takes nothing or can accept the
    /// callback's own value: for T = int, both Foo(int) and Foo(object) fit, but Foo(long) does
    /// not.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, bool hasArgument, Type? dynamicArg)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // A listener's result would be dropped unseen; only methods that return nothing fit.
            if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (hasArgument && ps.Length == 1) return m;
            if (!hasArgument && ps.Length == 0) return m;
            if (!hasArgument && dynamicArg != null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(dynamicArg)) return m;
        }
        return null;
    }

    /// <summary>A public method of that name that returns a value, to say why it cannot listen.</summary>
    private static MethodInfo? ReturningValue(SceneObject obj, Type? only, string name)
    {
        IEnumerable<Type> types = only != null ? new[] { only } : obj.Components.Select(c => c.GetType()).Append(typeof(SceneObject));
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                if (m.Name == name && m.ReturnType != typeof(void)) return m;
        return null;
    }

    private static void AddListener(object list, object receiver, MethodInfo mi, object?[]? args)
    {
        var ps = mi.GetParameters();
        if (list is CallbackList plain)
        {
            // A method without parameters is bound as a direct delegate; one with a constant
            // argument goes through reflection, with the same args array on each call.
            if (ps.Length == 0) plain.AddSceneListener((Action)Delegate.CreateDelegate(typeof(Action), receiver, mi));
            else plain.AddSceneListener(() => mi.Invoke(receiver, args));
            return;
        }
        // CallbackList<T>: a constant argument, none, or the invocation's own argument.
        var argType = list.GetType().GetGenericArguments()[0];
        // T is known only at run time, so AddTyped is closed over it by reflection. The lookup
        // depends on that method staying private, static and not overloaded.
        var helper = typeof(BuildContext).GetMethod(nameof(AddTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argType);
        helper.Invoke(null, new[] { list, receiver, mi, args });
    }

    private static void AddTyped<T>(CallbackList<T> list, object receiver, MethodInfo mi, object?[]? args)
    {
        var ps = mi.GetParameters();
        // A constant argument replaces the invocation's value, and a parameterless method ignores
        // it. An exact match on T binds directly; a wider parameter, such as object for T = int,
        // may need boxing, which a delegate cannot do, so it is invoked by reflection.
        if (args != null) list.AddSceneListener(_ => mi.Invoke(receiver, args));
        else if (ps.Length == 0) { var a = (Action)Delegate.CreateDelegate(typeof(Action), receiver, mi); list.AddSceneListener(_ => a()); }
        else if (ps[0].ParameterType == typeof(T)) list.AddSceneListener((Action<T>)Delegate.CreateDelegate(typeof(Action<T>), receiver, mi));
        else { var box = new object?[1]; list.AddSceneListener(v => { box[0] = v; mi.Invoke(receiver, box); }); }
    }
}
