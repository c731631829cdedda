using System.Diagnostics;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>
/// How long scenes take to load: the first time (art rasterised, sounds made) and again.
/// Headless hosts measure art without painting it; <c>--paint</c> paints it as the window does
/// (each timed load then waits for all of its scenes' pixels), and the second engine finds the
/// first one's art cache on disk, as a second start of the game does.
/// </summary>
public static class SceneLoadBench
{
    [Bench("scene-load", "load time of the main menu and level 1 (with level_ui), cold and warm [--paint] [--prefetch]")]
    public static void Run(string[] args)
    {
        // Prefetching art means nothing where art is not painted.
        bool paint = args.Contains("--paint") || args.Contains("--prefetch");
        var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        try { Run(args, paint, data); }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static GameHostOptions Options(bool paint, string data)
    {
        var o = Nestward.GameSetup.HostOptions();
        o.Draw = paint;
        o.DataDirectory = data;
        return o;
    }

    private static void Run(string[] args, bool paint, string data)
    {
        var sw = Stopwatch.StartNew();
        using var host = new GameHost(Options(paint, data));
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
        if (paint) Console.WriteLine(CacheLine(host));
        // A second engine in the same process: the code is compiled, content is not cached, art
        // only on disk.
        using var second = new GameHost(Options(paint, data));
        second.Engine.Services.Require<Nestward.Platform.Audio.AudioLibrary>().LoadAll();
        Console.WriteLine("second engine, code already compiled" + (paint ? ", art cache on disk:" : ":"));
        Time(second, "main_menu", false);
        Time(second, "chamber_1_level_1", true);
        if (paint) Console.WriteLine(CacheLine(second));
    }

    private static string CacheLine(GameHost host)
    {
        var cache = host.Engine.Services.Require<Nestward.Platform.Rendering.SpriteLibrary>().Cache!;
        return $"  art cache: {cache.Hits} files read, {cache.Misses} painted";
    }

    private static void Time(GameHost host, string scene, bool level)
    {
        var sw = Stopwatch.StartNew();
        host.Engine.Scenes.LoadSceneNow(scene);
        if (level) host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.Step(1); // the first frame: starts and the first draw
        // The window's first draw uploads the pixels, waiting for any still being made.
        host.Engine.Services.Require<Nestward.Platform.Rendering.SpriteLibrary>().Ahead.Wait();
        Console.WriteLine($"{scene + (level ? " + level_ui" : ""),-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms");
    }
}
