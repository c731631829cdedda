using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;

namespace Nestward;

/// <summary>
/// What the game adds to the platform in every host, the window and the headless one: its
/// component classes for content, and the first scene it opens.
/// </summary>
public static class GameSetup
{
    public const string FirstScene = Level.LevelLoaderScript.kMainMenu;

    public static void Configure(Engine engine, ContentDatabase content)
    {
        content.AddComponentAssembly(typeof(GameSetup).Assembly);
        // The window remembers full screen through the game's preferences.
        UI.DesktopSettings.Of(engine);
        UI.TextSize.Follow(engine);
        // Solid things, background furniture and hazards each look their part in every level.
        Props.PlayfieldLooks.Install(engine);
    }

    /// <summary>Options for a headless host that runs the game's own content.</summary>
    public static GameHostOptions HostOptions()
    {
        var o = new GameHostOptions();
        o.ComponentAssemblies.Add(typeof(GameSetup).Assembly);
        o.Configure.Add(Configure);
        return o;
    }
}
