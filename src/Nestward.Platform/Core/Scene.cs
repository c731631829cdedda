namespace Nestward.Platform.Core;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, bool keptAcrossScenes = false)
    {
        Name = name;
        IsKeptAcrossScenes = keptAcrossScenes;
    }

    public string Name { get; }
    /// <summary>The holder of objects marked to survive scene loads.</summary>
    public bool IsKeptAcrossScenes { get; }
    public IReadOnlyList<SceneObject> RootObjects => roots;
    public bool IsLoaded { get; internal set; } = true;

    private readonly HashSet<SceneObject> rootSet = new(ReferenceEqualityComparer.Instance);

    internal void AddRoot(SceneObject obj) { if (rootSet.Add(obj)) roots.Add(obj); }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!rootSet.Remove(obj)) return;
        // The newest root is the usual one to go; others need the search.
        if (roots.Count > 0 && ReferenceEquals(roots[^1], obj)) roots.RemoveAt(roots.Count - 1);
        else roots.Remove(obj);
    }

    /// <summary>Forgets the destroyed roots in one pass, after the scene's unload destroyed them.</summary>
    internal void RemoveDestroyedRoots()
    {
        foreach (var r in roots) if (r.IsDestroyed) rootSet.Remove(r);
        roots.RemoveAll(r => r.IsDestroyed);
    }
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Finds an object by path from this scene's roots ("Room/Lamp" or "/Room/Lamp").</summary>
    public SceneObject? FindByPath(string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Transform.Find(trimmed[(slash + 1)..]);
            if (found != null) return found.Object;
        }
        return null;
    }

    public override string ToString() => Name;
}
