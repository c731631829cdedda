using System.Reflection;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

namespace Nestward.Platform.Content;

public sealed partial class ContentDatabase : IObjectFactory
{
    private readonly Dictionary<string, string> inlineScenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> inlineTemplates = new(StringComparer.Ordinal);
    // Concurrent: scenes likely to come next are read on the thread pool while the current one runs.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (YamlNode Node, ContentContext File)> parsed = new(StringComparer.Ordinal);
    private ObjectBuilder? builder;

    public ComponentTypes Components { get; } = new();

    private ObjectBuilder Builder => builder ??= new ObjectBuilder(this);

    /// <summary>Makes the given assembly's component classes usable by name in content.</summary>
    public void AddComponentAssembly(Assembly assembly) => Components.AddAssembly(assembly);

    /// <summary>A scene given as text (tests, tools); it shadows a file of the same name.</summary>
    public void AddInlineScene(string name, string yaml) { inlineScenes[name] = yaml; parsed.TryRemove("scene:" + name, out _); }
    public void AddInlineTemplate(string name, string yaml) { inlineTemplates[name] = yaml; parsed.TryRemove("template:" + name, out _); }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".yaml");
    public string TemplatePath(string name) => Path.Combine(Root, "templates", name + ".yaml");

    /// <summary>How errors name a scene: its file, or the inline scene's name.</summary>
    public string SceneDisplayName(string name) => inlineScenes.ContainsKey(name) ? $"<scene {name}>" : DisplayPath(ScenePath(name));

    public bool HasScene(string name) => inlineScenes.ContainsKey(name) || (IsPlainName(name) && File.Exists(ScenePath(name)));
    public bool HasTemplate(string name) => inlineTemplates.ContainsKey(name) || (IsPlainName(name) && File.Exists(TemplatePath(name)));

    /// <summary>Names are file names without folders, so content cannot reach outside content/.</summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0 && name != "." && name != "..";

    public IEnumerable<string> SceneNames =>
        (Directory.Exists(Path.Combine(Root, "scenes"))
            ? Directory.GetFiles(Path.Combine(Root, "scenes"), "*.yaml").Select(p => Path.GetFileNameWithoutExtension(p)!)
            : Enumerable.Empty<string>()).Concat(inlineScenes.Keys).Distinct().OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Forgets parsed files so the next load reads them from disk again (F5).</summary>
    public void Reload()
    {
        parsed.Clear();
        ReloadAssets?.Invoke();
    }

    /// <summary>Subsystems hook here to drop their cached assets on reload.</summary>
    public event Action? ReloadAssets;

    private (YamlNode Node, ContentContext File) Parsed(string kind, string name, Dictionary<string, string> inline, Func<string, string> path)
    {
        var key = kind + ":" + name;
        if (parsed.TryGetValue(key, out var p)) return p;
        ContentContext file;
        YamlNode node;
        if (inline.TryGetValue(name, out var text))
        {
            file = new ContentContext(this, $"<{kind} {name}>");
            node = YamlFile.Parse(text, file.File);
        }
        else
        {
            var full = path(name);
            file = new ContentContext(this, DisplayPath(full));
            node = YamlFile.Load(full, file.File);
        }
        // Templates are shared by many scenes and read again at every build, so they are kept; a
        // scene's own file is read once per load, and keeping its tree would hold every scene
        // ever visited for the rest of the run.
        if (kind != "scene") parsed[key] = (node, file);
        return (node, file);
    }

    internal (YamlNode Node, ContentContext File) TemplateNode(string name, ContentContext from, YamlNode at)
    {
        if (!HasTemplate(name)) throw from.Error(at, $"no template named '{name}' (content/templates/{name}.yaml)");
        return Parsed("template", name, inlineTemplates, TemplatePath);
    }

    /// <summary>
    /// Raised before a scene is built, with every name its file, its templates and their
    /// animators mention: subsystems make the assets among them in parallel instead of one by
    /// one as the build asks for them.
    /// </summary>
    public event Action<IReadOnlyCollection<string>>? BeforeSceneBuild;

    /// <summary>
    /// Raised by <see cref="PrepareScene"/>, on the thread pool, with every name a scene not yet
    /// loaded mentions; each subsystem answers with the work it starts for them.
    /// </summary>
    public event Func<IReadOnlyCollection<string>, Task>? PrepareAhead;

    /// <summary>
    /// Lets subsystems start making, in the background, the assets of a scene the player is
    /// likely to open next, so its load finds them made. The scene and its templates are read on
    /// the thread pool too (the first time, that takes longer than a frame). The task ends when
    /// every subsystem's work for the scene has. An unknown scene or a broken file does nothing
    /// here; its load reports it.
    /// </summary>
    public Task PrepareScene(string name)
    {
        if (PrepareAhead == null || !HasScene(name)) return Task.CompletedTask;
        var work = Task.Run(async () =>
        {
            HashSet<string> names;
            try { names = NamesMentioned(Parsed("scene", name, inlineScenes, ScenePath).Node); }
            catch (Exception e) when (e is ContentException or IOException) { return; }
            if (PrepareAhead is not { } prepare) return;
            var started = new List<Task>();
            foreach (var handler in prepare.GetInvocationList()) started.Add(((Func<IReadOnlyCollection<string>, Task>)handler)(names));
            await Task.WhenAll(started);
        });
        lock (parsed) Preparing = Preparing.IsCompleted ? work : Task.WhenAll(Preparing, work);
        return work;
    }

    /// <summary>Done when every <see cref="PrepareScene"/> so far is.</summary>
    public Task Preparing { get; private set; } = Task.CompletedTask;

    private HashSet<string> NamesMentioned(YamlNode root)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var files = new Stack<YamlNode>();
        var seenTemplates = new HashSet<string>(StringComparer.Ordinal);
        files.Push(root);
        while (files.Count > 0)
        {
            foreach (var n in files.Pop().AllNodes)
            {
                if (n is not YamlScalarNode { Value: { Length: > 0 } v } || !names.Add(v) || !IsPlainName(v)) continue;
                if (HasTemplate(v) && seenTemplates.Add("t:" + v)) files.Push(Parsed("template", v, inlineTemplates, TemplatePath).Node);
                if (seenTemplates.Add("a:" + v) && AnimatorNode(v) is { } animator) files.Push(animator);
            }
        }
        return names;
    }

    /// <summary>An animator file's YAML, read once until the next reload; null when there is none or it is broken.</summary>
    private YamlNode? AnimatorNode(string name)
    {
        var key = "animator:" + name;
        if (parsed.TryGetValue(key, out var p)) return p.Node;
        var path = Path.Combine(Root, "animators", name + ".yaml");
        if (!File.Exists(path)) return null;
        var file = new ContentContext(this, DisplayPath(path));
        YamlNode node;
        try { node = YamlFile.Load(path, file.File); }
        catch (ContentException) { return null; } // reported with its line when the animator itself loads
        parsed[key] = (node, file);
        return node;
    }

    public void BuildScene(Engine engine, Scene scene)
    {
        var (node, file) = Parsed("scene", scene.Name, inlineScenes, ScenePath);
        if (BeforeSceneBuild != null)
        {
            HashSet<string> mentioned;
            try { mentioned = NamesMentioned(node); }
            catch (ContentException) { mentioned = new HashSet<string>(); } // the build reports it with its line
            BeforeSceneBuild(mentioned);
        }
        var ctx = new BuildContext(this, engine, scene, file);
        var map = YamlFile.Mapping(node, file, "scene");
        YamlSequenceNode? objects = null;
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, file, "scene key");
            if (ContentValues.NormalizeKey(key) == "objects") objects = YamlFile.Sequence(v, file, "objects");
            else throw file.Error(k, $"unknown scene key '{key}' (a scene has 'objects')");
        }
        if (objects != null) CheckObjectCount(objects, file);
        Run(ctx, () =>
        {
            if (objects == null) return;
            foreach (var o in objects.Children) ctx.Roots.Add(Builder.Build(o, null, ctx));
        });
    }

    /// <summary>
    /// No scene may hold more objects, its templates' objects counted: the largest has some 250,
    /// and a scene of a million takes half a minute and gigabytes to build, so the count is
    /// taken from the file before anything is built.
    /// </summary>
    public const int MaxSceneObjects = 100_000;

    private void CheckObjectCount(YamlSequenceNode objects, ContentContext file)
    {
        var templates = new Dictionary<string, long>(StringComparer.Ordinal);
        long count = 0;
        foreach (var o in objects.Children)
        {
            count += ObjectsIn(o, templates);
            if (count > MaxSceneObjects)
                throw file.Error(o, $"the scene holds more than {MaxSceneObjects} objects (its templates' counted), the most a scene may have");
        }
    }

    /// <summary>
    /// How many objects an object of a scene or template makes, its template's and its children's
    /// included, as far as past the bound (so a count never runs away). What is wrong with an
    /// object is left to the build, which names it; a template that contains itself counts once.
    /// </summary>
    private long ObjectsIn(YamlNode node, Dictionary<string, long> templates)
    {
        if (node is not YamlMappingNode map) return 1;
        long count = 1;
        foreach (var (k, v) in map.Children)
        {
            if (k is not YamlScalarNode { Value: { } key }) continue;
            switch (ContentValues.NormalizeKey(key))
            {
                case "template" when v is YamlScalarNode { Value: { } name } && HasTemplate(name):
                    if (!templates.TryGetValue(name, out var inTemplate))
                    {
                        templates[name] = 1; // while it is counted: a template inside itself is the build's error to report
                        inTemplate = ObjectsIn(TemplateNode(name, new ContentContext(this, name), v).Node, templates);
                        templates[name] = inTemplate;
                    }
                    count += inTemplate - 1; // the template's root is this object
                    break;
                case "children" when v is YamlSequenceNode children:
                    foreach (var c in children.Children)
                    {
                        count += ObjectsIn(c, templates);
                        if (count > MaxSceneObjects) return count;
                    }
                    break;
            }
        }
        return count;
    }

    public SceneObject InstantiateTemplate(Engine engine, string templateName, Transform? parent)
    {
        var scene = parent?.Object.Scene ?? engine.Scenes.ActiveScene ?? engine.Scenes.Kept;
        var where = new ContentContext(this, "<instantiate>");
        var ctx = new BuildContext(this, engine, scene, where);
        SceneObject? root = null;
        Run(ctx, () =>
        {
            var node = new YamlMappingNode { { "template", templateName } };
            root = Builder.Build(node, parent, ctx);
            ctx.Roots.Add(root);
        });
        return root!;
    }

    /// <summary>Builds, resolves references, then wakes; a failure removes what was built.</summary>
    private static void Run(BuildContext ctx, Action build)
    {
        try
        {
            build();
            ctx.Resolve();
            CheckContracts(ctx);
            foreach (var r in ctx.Roots) CheckContent(r, ctx);
        }
        catch
        {
            foreach (var r in ctx.Roots) ctx.Engine.DestroyNow(r);
            DestroyStrays(ctx);
            throw;
        }
        foreach (var r in ctx.Roots) ctx.Engine.FinishBuild(r);
    }

    /// <summary>Every built component has what its class declares it needs: "file:line: Object.Component needs …".</summary>
    private static void CheckContracts(BuildContext ctx)
    {
        foreach (var (c, file, node) in ctx.WithContracts)
        {
            c.ContractChecked = true;
            if (ComponentContract.Of(c.GetType()).Problem(c) is { } why)
                throw file.Error(node, $"{c.Object.Name}.{c.GetType().Name} {why}");
        }
    }

    private static void CheckContent(SceneObject obj, BuildContext ctx)
    {
        foreach (var c in obj.Components)
        {
            if (c is not IContentCheck check) continue;
            try { check.CheckContent(ctx.Engine); }
            catch (InvalidOperationException e) { throw new ContentException(ctx.Context.File, 0, $"{obj.Path}: {e.Message}", e); }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) CheckContent(obj.Transform.GetChild(i).Object, ctx);
    }

    // Objects whose build failed before they were listed as roots are still in the scene.
    private static void DestroyStrays(BuildContext ctx)
    {
        foreach (var r in ctx.Scene.RootObjects.ToArray())
            if (r.Building) ctx.Engine.DestroyNow(r);
    }
}
