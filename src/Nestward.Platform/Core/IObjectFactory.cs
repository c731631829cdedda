namespace Nestward.Platform.Core;

/// <summary>
/// Where scenes and stored object templates come from: the content database in the game and
/// in tests. The engine asks it to build a scene's objects and to copy templates and objects.
/// </summary>
public interface IObjectFactory
{
    bool HasScene(string name);
    /// <summary>Creates the scene's objects (built, not yet woken) and finishes their build.</summary>
    void BuildScene(Engine engine, Scene scene);
    SceneObject InstantiateTemplate(Engine engine, string templateName, Transform? parent);
    SceneObject Clone(Engine engine, SceneObject original, Transform? parent);
}
