namespace Nestward;

/// <summary>
/// The scene objects the game's code finds by name. Scenes and templates must call these
/// objects exactly so; everything that looks one up uses the name from here.
/// </summary>
public static class SceneNames
{
    /// <summary>The level's hub, with its LevelManager.</summary>
    public const string LevelManager = "LevelManager";
    /// <summary>The level camera, with its CameraScript.</summary>
    public const string MainCamera = "Main Camera";
    /// <summary>The player's bug.</summary>
    public const string Bug = "Bug";
    /// <summary>The level interface's canvas, with its LevelUIEventsDelegator.</summary>
    public const string Canvas = "Canvas";
    /// <summary>A level's ceiling, which bounds the camera and the holes in it.</summary>
    public const string Ceiling = "Ceiling";
    /// <summary>The level interface's popup stack, with its PopupController.</summary>
    public const string PopupController = "PopupController";
    /// <summary>The pointer input module.</summary>
    public const string EventSystem = "EventSystem";
}
