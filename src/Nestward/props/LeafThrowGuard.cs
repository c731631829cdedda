using System.Runtime.CompilerServices;
using Nestward.Platform.Core;

namespace Nestward.Props;

/// <summary>
/// While one catapult leaf of a level holds and throws something, every leaf of that level
/// ignores new landings. The guard lives with the level's scene, so a reload (restart, death,
/// hint) starts with it clear, and only the throwing leaf itself can release it.
/// </summary>
internal sealed class LeafThrowGuard
{
    private static readonly ConditionalWeakTable<Scene, LeafThrowGuard> PerScene = new();

    /// <summary>The leaf that is throwing, or null.</summary>
    public LeaveScript? Owner { get; private set; }

    public static LeafThrowGuard For(Scene scene) => PerScene.GetValue(scene, _ => new LeafThrowGuard());

    public bool IsHeld => Owner != null && !Owner.IsDestroyed;

    public void Take(LeaveScript leaf) => Owner = leaf;

    /// <summary>Clears the guard if this leaf holds it; another leaf's throw stays guarded.</summary>
    public void Release(LeaveScript leaf)
    {
        if (Owner == leaf) Owner = null;
    }
}
