using System.Diagnostics;
using System.Globalization;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>
/// Whether scenes that are gone leave anything behind: one engine goes through every scene of the
/// content, a few frames in each, round after round, and the managed heap (after a full collection)
/// and resident memory are printed after each round. The first round pays for each asset once;
/// after it both figures should stay flat.
/// </summary>
public static class SceneReloadMemoryBench
{
    [Bench("scene-reload-memory", "heap and resident memory across rounds of loading every scene in one engine [rounds] [frames] [--keep-song-memory]")]
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        using var host = new GameHost(Nestward.GameSetup.HostOptions());
        // As the window does: songs let go with their scene give their memory back.
        host.Engine.Services.Require<Nestward.Platform.Audio.AudioLibrary>().ReturnsSongMemory = !args.Contains("--keep-song-memory");
        var scenes = Directory.GetFiles(Path.Combine(host.Content.Root, "scenes"), "*.yaml")
            .Select(Path.GetFileNameWithoutExtension).Where(n => n != LevelLoaderScript.kLevelUI).Order(StringComparer.Ordinal).ToList();
        long firstHeap = 0, firstRss = 0;
        for (int round = 1; round <= rounds; round++)
        {
            foreach (var scene in scenes)
            {
                host.Engine.Scenes.LoadSceneNow(scene!);
                if (LevelScene.IsLevel(scene)) host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
                // The window hears every scene's clips, so it holds them made; a headless host
                // would only time them.
                foreach (var o in host.Engine.AllObjects)
                    if (o.GetComponent<Nestward.Platform.Audio.AudioSource>()?.Clip is { } clip) clip.MakeNow();
                host.Step(frames);
            }
            long heap = Heap(), rss = Rss();
            if (round == 1) { firstHeap = heap; firstRss = rss; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round,3}: {scenes.Count} scenes, heap {Mb(heap),7:0.0} MiB ({Mb(heap - firstHeap),+6:+0.0;-0.0}), resident {Mb(rss),7:0.0} MiB ({Mb(rss - firstRss),+6:+0.0;-0.0}), GC committed {Mb(GC.GetGCMemoryInfo().TotalCommittedBytes),7:0.0} MiB"));
        }
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    private static long Rss()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
