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

    internal void AddRoot(SceneObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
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
