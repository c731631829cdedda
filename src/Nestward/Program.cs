using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;
using Nestward.Platform.Hosting;

namespace Nestward;

/// <summary>The composition root: the log, the engine with the platform and the game, the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Progress.SaveInspector.Option) return Progress.SaveInspector.Run(Console.Out);
        using var log = new LogFileSink(LogFileSink.DefaultDirectory());
        Log.AddSink(log);
        // Whatever escapes, on any thread, reaches the log file with its stack before the process ends.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error("unhandled exception: " + e.ExceptionObject);
        try
        {
            if (args.Length > 0 && args[0] == Progress.SaveRecovery.Option)
            {
                if (args.Length < 2) { Log.Error($"{Progress.SaveRecovery.Option} needs the file to take back"); return 1; }
                return Progress.SaveRecovery.Run(Console.Out, args[1]);
            }
            using var instance = Platform.Storage.InstanceLock.TryAcquire(Platform.Storage.StoragePaths.DataFolder(), out var holder);
            if (instance == null)
            {
                Log.Error($"nestward: {holder}; only one may run at a time");
                return 1;
            }
            return Run(args);
        }
        catch (ContentException e)
        {
            // Bad content is the level designer's to fix: one clear line, no stack.
            Log.Error(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Log.Error("unhandled exception: " + e);
            throw;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static int Run(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        var engine = new Engine();
        var content = new ContentDatabase(GameHost.FindContentRoot());
        engine.Settings = content.LoadSettings();
        PlatformSetup.Install(engine, content);
        GameSetup.Configure(engine, content);
        engine.Services.Set<Platform.Services.ILinkOpener>(new DesktopLinkOpener());

        // --replay FILE plays a recorded run; --record FILE writes one when the window closes.
        // Both run frames of exactly one physics step, so a recording replays the same way.
        var replayPath = ArgumentAfter(args, "--replay");
        var recordPath = ArgumentAfter(args, "--record");
        Level.Solution? replay = replayPath != null ? Level.Solution.Load(replayPath, replayPath) : null;
        if (replay != null || recordPath != null) options.FixedFrameSeconds = Level.Solution.FrameSeconds;

        var scene = replay?.Scene ?? ArgumentAfter(args, "--scene") ?? GameSetup.FirstScene;
        if (content.HasScene(scene))
        {
            engine.Scenes.LoadSceneNow(scene);
            // A level always plays with its interface on top, as the scene loader loads it.
            if (scene.Contains("_level_", StringComparison.Ordinal) && content.HasScene(Level.LevelLoaderScript.kLevelUI))
                engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.kLevelUI, additive: true);
        }
        else
        {
            Log.Warning($"no scene '{scene}' in {content.Root}/scenes; showing the platform demo");
            DemoScene.Build(engine);
        }
        var level = engine.Find("LevelManager")?.GetComponent<Level.LevelManager>();
        if ((replay != null || recordPath != null) && level == null)
        {
            Log.Error($"'{scene}' is not a level: recording and replaying need a scene with a LevelManager");
            return 1;
        }
        if (replay != null) new SceneObject("SolutionPlayer").AddComponent<Level.SolutionPlayer>().Play(replay, level!);
        Level.SolutionRecorder? recorder = null;
        if (recordPath != null)
        {
            recorder = new SceneObject("SolutionRecorder").AddComponent<Level.SolutionRecorder>();
            recorder.Record(level!);
        }

        options.Modules.Add(new AudioDesktopModule());
        var rc = DesktopHost.Run(engine, options);
        if (recorder != null && recordPath != null)
        {
            File.WriteAllText(recordPath, recorder.ToSolution(scene).ToYaml());
            Log.Info($"recorded run written to {recordPath}");
        }
        engine.Shutdown();
        return rc;
    }

    private static string? ArgumentAfter(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
