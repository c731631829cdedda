namespace Nestward.Platform.Core;

/// <summary>
/// Loads scenes by name from the engine's factory. A load replaces every loaded scene (objects
/// kept across scenes stay); an added scene goes on top. Requests made during a frame are
/// carried out at its end, in order: the last replacing load, then the additions after it.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<Scene> loaded = new();
    private readonly List<(string Name, bool Additive)> requests = new();
    private Scene? active;
    private Scene? untitled;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Kept = new Scene("KeptAcrossScenes", keptAcrossScenes: true);
    }

    /// <summary>The holder of objects that survive scene loads.</summary>
    public Scene Kept { get; }
    public Scene? ActiveScene => active;
    public string ActiveSceneName => active?.Name ?? "";
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    /// <summary>Raised after a scene's objects are built and have woken.</summary>
    public CallbackList<Scene> SceneLoaded { get; } = new();
    public bool HasPendingRequests => requests.Count > 0;

    internal Scene SceneForNewObjects
    {
        get
        {
            if (active != null) return active;
            untitled ??= AddLoaded(new Scene("untitled"));
            return untitled;
        }
    }

    private Scene AddLoaded(Scene s) { loaded.Add(s); return s; }

    /// <summary>Requests a load in place of every loaded scene, at the end of this frame.</summary>
    public void LoadScene(string name) => requests.Add((Check(name), false));
    /// <summary>Requests a scene added on top, at the end of this frame.</summary>
    public void AddScene(string name) => requests.Add((Check(name), true));

    private string Check(string name)
    {
        var factory = engine.FactoryForScenes;
        if (!factory.HasScene(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        return name;
    }

    /// <summary>Loads now, outside any frame (hosts and tests).</summary>
    public Scene LoadSceneNow(string name, bool additive = false)
    {
        Check(name);
        return Load(name, additive);
    }

    internal void ProcessRequests()
    {
        if (requests.Count == 0) return;
        int lastReplace = requests.FindLastIndex(r => !r.Additive);
        var todo = lastReplace >= 0 ? requests.GetRange(lastReplace, requests.Count - lastReplace) : requests.ToList();
        requests.Clear();
        foreach (var (name, additive) in todo) Load(name, additive);
    }

    /// <summary>Builds a scene from objects made by code (tests, tools): the build callback creates them.</summary>
    public Scene LoadSceneFrom(string name, Action<Scene> build, bool additive = false)
    {
        if (!additive) UnloadAll();
        var scene = AddLoaded(new Scene(name));
        if (!additive) { active = scene; engine.BeginSceneRun(name); }
        build(scene);
        engine.NotifySceneLoaded(scene);
        SceneLoaded.Invoke(scene);
        return scene;
    }

    private Scene Load(string name, bool additive) =>
        LoadSceneFrom(name, scene => engine.FactoryForScenes.BuildScene(engine, scene), additive);

    private void UnloadAll()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        loaded.Clear();
        active = null;
        untitled = null;
    }

    internal void UnloadEverything()
    {
        requests.Clear();
        UnloadAll();
        Unload(Kept);
    }

    private void Unload(Scene s)
    {
        engine.NotifySceneUnloading(s);
        // Roots made by destroy hooks while the scene unloads go in a later pass.
        while (s.RootObjects.Count > 0)
        {
            foreach (var root in s.RootObjects.ToArray()) engine.DestroyNow(root, leaveScene: false);
            s.RemoveDestroyedRoots();
        }
        s.IsLoaded = false;
    }

    internal void Keep(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.Object;
        if (root.Scene == Kept) return;
        root.Scene.RemoveRoot(root);
        MoveTree(root, Kept);
        Kept.AddRoot(root);
    }

    private static void MoveTree(SceneObject o, Scene to)
    {
        o.Scene = to;
        for (int i = 0; i < o.Transform.ChildCount; i++) MoveTree(o.Transform.GetChild(i).Object, to);
    }
}
