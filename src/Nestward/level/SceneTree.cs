using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>Lookups below an object by name, inactive objects included, depth first.</summary>
public static class SceneTree
{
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
