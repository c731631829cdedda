using System.Diagnostics;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>How long scenes take to load: the first time (art rasterised, sounds made) and again.</summary>
public static class SceneLoadBench
{
    [Bench("scene-load", "load time of the main menu and level 1 (with level_ui), cold and warm")]
    public static void Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        using var host = new GameHost(Nestward.GameSetup.HostOptions());
        Console.WriteLine($"{"engine and content set up",-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms");
        // The window host makes every sound up front, while the window opens.
        sw.Restart();
        host.Engine.Services.Require<Nestward.Platform.Audio.AudioLibrary>().LoadAll();
        Console.WriteLine($"{"all sounds and music made",-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms");
        if (args.Contains("--prefetch"))
        {
            sw.Restart();
            int n = host.Engine.Services.Require<Nestward.Platform.Rendering.SpriteLibrary>().Prefetch();
            Console.WriteLine($"{$"all art rasterised ({n} files)",-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms");
        }
        Time(host, "main_menu", false);
        Time(host, "chamber_1_level_1", true);
        Time(host, "chamber_1_level_1", true);
        Time(host, "main_menu", false);
        // A second engine in the same process: the code is compiled, but art and content are not cached.
        using var second = new GameHost(Nestward.GameSetup.HostOptions());
        second.Engine.Services.Require<Nestward.Platform.Audio.AudioLibrary>().LoadAll();
        Console.WriteLine("second engine, code already compiled:");
        Time(second, "main_menu", false);
        Time(second, "chamber_1_level_1", true);
    }

    private static void Time(GameHost host, string scene, bool level)
    {
        var sw = Stopwatch.StartNew();
        host.Engine.Scenes.LoadSceneNow(scene);
        if (level) host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.Step(1); // the first frame: starts and the first draw
        Console.WriteLine($"{scene + (level ? " + level_ui" : ""),-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms");
    }
}
