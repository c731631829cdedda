using Nestward.Platform.Content;

namespace Nestward.Platform.Animation;

/// <summary>
/// The state machines of content/animators, each read once on first use and shared by every
/// animator that names it.
/// </summary>
public sealed class AnimatorControllerLibrary
{
    private readonly ContentDatabase db;
    private readonly Dictionary<string, AnimatorController> cache = new(StringComparer.Ordinal);

    public AnimatorControllerLibrary(ContentDatabase db) => this.db = db;

    /// <summary>The folder holding the files, content/animators.</summary>
    public string Folder => Path.Combine(db.Root, AnimationContent.Folder);

    /// <summary>The named state machine, or null when content/animators has no such file. A bad file throws <see cref="ContentException"/>.</summary>
    public AnimatorController? Get(string name)
    {
        if (cache.TryGetValue(name, out var hit)) return hit;
        if (name.Length == 0 || name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.Contains("..")) return null;
        var path = Path.Combine(Folder, name + ".yaml");
        if (!File.Exists(path)) return null;
        var controller = AnimatorControllerReader.ReadFile(db, path, name);
        cache[name] = controller;
        return controller;
    }

    /// <summary>Forgets what was read, so that edited files are read again (scene reload while editing).</summary>
    public void Clear() => cache.Clear();
}
