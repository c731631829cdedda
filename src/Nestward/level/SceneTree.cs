using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>Lookups below an object by name, inactive objects included, depth first; whether a level is built.</summary>
public static class SceneTree
{
    /// <summary>
    /// Whether the level's scene is in the content. Levels are authored one by one, and a button
    /// that loads a level not yet made would end the game; with no factory (bare engines) every
    /// level counts as present.
    /// </summary>
    public static bool LevelExists(Engine engine, uint room, uint level) =>
        engine.Factory?.HasScene(LevelLoaderScript.LevelName((int)room, (int)level)) ?? true;

    public static SceneObject? FindDescendant(SceneObject root, string name)
    {
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (child.Name == name) return child;
            var found = FindDescendant(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
