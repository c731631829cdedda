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
        try
        {
            return Run(args);
        }
        catch (ContentException e)
        {
            // Bad content is the level designer's to fix: one clear line, no stack.
            Log.Error(e.Message);
            return 1;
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

        var scene = ArgumentAfter(args, "--scene") ?? GameSetup.FirstScene;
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
        options.Modules.Add(new AudioDesktopModule());
        var rc = DesktopHost.Run(engine, options);
        engine.Shutdown();
        return rc;
    }

    private static string? ArgumentAfter(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
