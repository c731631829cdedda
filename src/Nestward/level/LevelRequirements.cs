using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// What a level's route must use, written in the level beside its LevelManager. Nothing in play
/// reads it: the level audit takes each of these out of the scene and checks that the home can
/// no longer be reached, so a gate that the bug's jumps clear without the device is found
/// before a player finds it.
/// </summary>
public sealed class LevelRequirements : Component, IContentCheck
{
    /// <summary>Objects the route must use, each on its own: taken out one at a time.</summary>
    public SceneObject[] requires = [];

    /// <summary>
    /// Interchangeable objects of which the route must use at least one (the apples that float
    /// in an aquarium): taken out together, since any one left would do.
    /// </summary>
    public SceneObject[] oneOf = [];

    /// <summary>
    /// Of the objects above, those that are held still with their devices stopped rather than
    /// taken out, where taking them out would open a hole the level never has (a bed over a pit).
    /// </summary>
    public SceneObject[] freeze = [];

    public void CheckContent(Engine engine)
    {
        foreach (var o in freeze)
            if (Array.IndexOf(requires, o) < 0 && Array.IndexOf(oneOf, o) < 0)
                throw new InvalidOperationException($"LevelRequirements freezes {o.Path}, which neither 'requires' nor 'one_of' lists");
        foreach (var o in requires)
            if (Array.IndexOf(oneOf, o) >= 0)
                throw new InvalidOperationException($"LevelRequirements lists {o.Path} both in 'requires' and in 'one_of'");
        if (oneOf.Length == 1)
            throw new InvalidOperationException($"LevelRequirements has one object in 'one_of' ({oneOf[0].Path}); list it in 'requires'");
    }
}
