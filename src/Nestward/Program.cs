using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;
using Nestward.Platform.Hosting;
using Nestward.Level;

namespace Nestward;

/// <summary>The composition root: the log, the engine with the platform and the game, the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.AttachIfUnseen();
        if (args.Length == 4 && args[0] == RenderIconOption)
        {
            // Packaging: the desktop icon painted from its SVG by the game's own painter.
            Platform.Rendering.SvgRasterizer.WritePng(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        // Every mode below writes a log, which lives in one of the game's folders.
        if (Platform.Storage.StoragePaths.Problem(Platform.Storage.StorageEnvironment.Current) is { } noFolder)
        {
            StartFailureNotice.Report(noFolder);
            return 1;
        }
        if (args.Length > 0 && args[0] == Progress.SaveInspector.Option) return Progress.SaveInspector.Run(Console.Out);
        // The log file keeps everything; the terminal shows what needs acting on unless asked for all.
        bool verbose = Array.IndexOf(args, VerboseOption) >= 0;
        using var log = new LogFileSink(LogFileSink.DefaultDirectory(), verbose ? LogLevel.Debug : LogLevel.Warning)
        {
            FileLevel = verbose ? LogLevel.Debug : LogLevel.Info,
        };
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
            int verify = Array.IndexOf(args, VerifyOption);
            if (verify >= 0) return Verify(args.Skip(verify + 1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList());
            if (Tools.AuditCommand.Handles(args)) return Tools.AuditCommand.Run(args);
            int monkey = Array.IndexOf(args, MonkeyOption);
            if (monkey >= 0) return Monkey(args, monkey);
            using var instance = Platform.Storage.InstanceLock.TryAcquire(
                new[] { Platform.Storage.StoragePaths.DataFolder(), Platform.Storage.StoragePaths.ConfigFolder() }, out var refusal);
            if (instance == null)
            {
                Log.Error("nestward: " + refusal);
                return 1;
            }
            return Run(args);
        }
        catch (ContentException e)
        {
            // Bad content is the level designer's to fix: one clear line, no stack (the log keeps it).
            Log.Error(e.Message);
            if (e.InnerException != null) Log.Info(e.InnerException.ToString());
            StartFailureNotice.ShowBox(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Log.Error("unhandled exception: " + e);
            StartFailureNotice.ShowBox(e.Message);
            throw;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    public const string VerifyOption = "--verify";
    public const string VerboseOption = "--verbose";
    public const string RenderIconOption = "--render-icon";
    public const string MonkeyOption = "--monkey";

    /// <summary>
    /// <c>--monkey SECONDS [--seed N]</c>: random input through the whole game, headless, for that
    /// much game time; prints one summary line and returns 1 when an exception or an error line came.
    /// </summary>
    private static int Monkey(string[] args, int at)
    {
        if (at + 1 >= args.Length || !double.TryParse(args[at + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
        {
            Log.Error("--monkey needs a positive number of game seconds, e.g. --monkey 300 --seed 1");
            return 2;
        }
        int seed = 1;
        var seedText = ArgumentAfter(args, "--seed");
        if (seedText != null && !int.TryParse(seedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out seed))
        {
            Log.Error($"--seed needs a whole number, not '{seedText}'");
            return 2;
        }
        var contentRoot = GameHost.FindContentRoot();
        var run = new MonkeyRun(seed, GameSetup.HostOptions, Path.Combine(contentRoot, "solutions"), line => Log.Info(line));
        var summary = run.Run(seconds);
        Console.WriteLine(summary.ToString());
        if (summary.Missing.Count > 0) Log.Warning($"monkey: never reached {string.Join(", ", summary.Missing)}; a longer run wanders further");
        return summary.Clean ? 0 : 1;
    }

    /// <summary>
    /// Replays the named solutions (every one in content/solutions when none is named) headless,
    /// prints one row per level and returns 1 when any fails to pass with every fly.
    /// </summary>
    private static int Verify(IReadOnlyList<string> named)
    {
        var contentRoot = GameHost.FindContentRoot();
        var files = named.Count == 0 ? SolutionRun.Files(contentRoot).ToList() : named.Select(n => ResolveSolution(contentRoot, n)).ToList();
        if (files.Count == 0)
        {
            Log.Error($"no solutions in {Path.Combine(contentRoot, "solutions")}");
            return 1;
        }
        var verdicts = new List<SolutionRun.Verdict>();
        foreach (var file in files)
        {
            var shown = DisplayName(contentRoot, file);
            try
            {
                verdicts.Add(SolutionRun.Verify(file, shown, GameSetup.HostOptions()));
            }
            catch (ContentException e)
            {
                // One broken file is reported and counted as failed; the rest still run.
                Log.Error(e.Message);
                verdicts.Add(new SolutionRun.Verdict(shown, Path.GetFileNameWithoutExtension(file), false, 0, 0, 0, ""));
            }
        }
        SolutionRun.WriteTable(Console.Out, verdicts);
        return verdicts.TrueForAll(v => v.Ok) ? 0 : 1;
    }

    /// <summary>A path as given, or a solution's name in content/solutions with or without ".yaml".</summary>
    private static string ResolveSolution(string contentRoot, string name)
    {
        if (File.Exists(name)) return Path.GetFullPath(name);
        var inSolutions = Path.Combine(contentRoot, "solutions", name.EndsWith(".yaml", StringComparison.Ordinal) ? name : name + ".yaml");
        return File.Exists(inSolutions) ? inSolutions : Path.GetFullPath(name);
    }

    /// <summary>How a file is named in messages: relative to the folder holding content/ when inside it.</summary>
    private static string DisplayName(string contentRoot, string file)
    {
        var repo = Path.GetDirectoryName(Path.GetFullPath(contentRoot)) ?? "";
        var relative = Path.GetRelativePath(repo, file);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? file : relative.Replace('\\', '/');
    }

    private static int Run(string[] args)
    {
        // Before the workers that paint art and make sounds start allocating.
        NativeHeapTuning.Apply();
        StartJitProfile();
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

        // --replay FILE plays a recorded run; --record FILE writes one when the window closes.
        // Both run frames of exactly one physics step, so a recording replays the same way.
        // --replay-all plays every solution in turn in this one window (ReplayChain), the first loaded as --replay loads it.
        var chainFiles = Array.IndexOf(args, ReplayChain.Option) >= 0 ? SolutionRun.Files(content.Root).ToList() : null;
        var replayPath = ArgumentAfter(args, "--replay") ?? chainFiles?.FirstOrDefault();
        var recordPath = ArgumentAfter(args, "--record");
        Level.Solution? replay = replayPath != null ? Level.Solution.Load(replayPath, replayPath) : null;
        var scene = replay?.Scene ?? ArgumentAfter(args, "--scene") ?? GameSetup.FirstScene;
        // The first scene's art is read while the rest is set up.
        if (replay == null) content.PrepareScene(scene);
        GameSetup.Configure(engine, content);
        engine.Services.Set<Platform.Services.ILinkOpener>(new DesktopLinkOpener());
        // From here on sounds and songs are synthesised in the background, the first scene's too.
        var audio = new AudioDesktopModule(engine);

        if (replay != null || recordPath != null) options.FixedFrameSeconds = Level.Solution.FrameSeconds;
        // The window shows house cards between levels; recorded and replayed runs and screenshots
        // must come out the same every time, so they never meet one.
        if (replay == null && recordPath == null && options.ScreenshotPath == null)
            Ads.AdSettings.EnableCards(engine);

        Level.SolutionRecorder? recorder = null;
        // Runs while the window opens (see DesktopOptions.BuildScenes).
        options.BuildScenes = () =>
        {
            if (content.HasScene(scene))
            {
                // A level always plays with its interface on top, as the scene loader loads it.
                bool isLevel = Level.LevelScene.IsLevel(scene);
                if (isLevel) Level.LevelLoaderScript.RequireInterface(engine, scene);
                engine.Scenes.LoadSceneNow(scene);
                if (isLevel) engine.Scenes.LoadSceneNow(Level.LevelLoaderScript.kLevelUI, additive: true);
            }
            else
            {
                Log.Warning($"no scene '{scene}' in {content.Root}/scenes; showing the platform demo");
                DemoScene.Build(engine);
            }
            var level = Level.LevelManager.Find(engine);
            if ((replay != null || recordPath != null) && level == null)
            {
                Log.Error($"'{scene}' is not a level: recording and replaying need a scene with a LevelManager");
                return 1;
            }
            // A picture of the whole level: the camera frames every place it could show.
            if (level != null && Array.IndexOf(args, "--overview") >= 0) new SceneObject("Overview").AddComponent<Camera.LevelOverview>();
            if (replay != null && chainFiles == null) new SceneObject("SolutionPlayer").AddComponent<Level.SolutionPlayer>().Play(replay, level!);
            if (recordPath != null)
            {
                recorder = new SceneObject("SolutionRecorder").AddComponent<Level.SolutionRecorder>();
                recorder.Record(level!);
            }
            return 0;
        };

        options.Modules.Add(audio);
        int passes = int.TryParse(ArgumentAfter(args, ReplayChain.PassesOption), System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : 1;
        var chain = chainFiles is { Count: > 0 } ? new ReplayChain(chainFiles, f => DisplayName(content.Root, f), content.HasScene(Level.LevelLoaderScript.kLevelUI), passes) : null;
        if (chain != null) options.Modules.Add(chain);
        using var memory = Array.IndexOf(args, PlayMemoryProbe.Option) >= 0 ? new PlayMemoryProbe() : null;
        if (memory != null) { options.Modules.Add(memory); if (chain != null) chain.PassEnded = memory.PassEnded; }
        if (Array.IndexOf(args, StartupProbe.Option) >= 0)
        {
            var probeLevel = ArgumentAfter(args, StartupProbe.LevelOption);
            if (probeLevel != null && !content.HasScene(probeLevel))
            {
                Log.Error($"{StartupProbe.LevelOption}: there is no scene '{probeLevel}' in {content.Root}/scenes");
                return 1;
            }
            int reloads = int.TryParse(ArgumentAfter(args, StartupProbe.ReloadsOption), System.Globalization.CultureInfo.InvariantCulture, out var r) ? r : 0;
            options.Modules.Add(new StartupProbe(probeLevel, reloads));
        }
        if (ArgumentAfter(args, IdleProbe.Option) is { } idleState) options.Modules.Add(new IdleProbe(idleState, options));
        var rc = DesktopHost.Run(engine, options);
        if (rc == 0 && chain is { AllOk: false }) rc = 1;
        if (recorder != null && recordPath != null)
        {
            File.WriteAllText(recordPath, recorder.ToSolution(scene).ToYaml());
            Log.Info($"recorded run written to {recordPath}");
        }
        engine.Shutdown();
        return rc;
    }

    /// <summary>
    /// The methods compiled while the window starts are recorded in the cache folder, and the
    /// next start compiles them ahead on spare cores while the main thread is still busy with
    /// what comes before them. A missing or stale record only costs that head start. The runtime
    /// reads and writes the record itself, trusting it, so anything but a regular file of a sane
    /// size in its place (a FIFO would hold the start for ever, a link would be written through)
    /// is removed first.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            var folder = Platform.Storage.StoragePaths.CacheFolder();
            Directory.CreateDirectory(folder);
            var profile = Path.Combine(folder, JitProfileFile);
            if (Platform.Storage.RegularFile.RemoveUnlessRegular(profile, MaxJitProfileBytes) is { } removed)
                Log.Info($"start-up profile {profile} {removed}; removed, a new one is recorded");
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"start-up profile not kept: {e.Message}");
        }
    }

    public const string JitProfileFile = "startup.jitprofile";
    /// <summary>The record of a start is some tens of kilobytes.</summary>
    private const long MaxJitProfileBytes = 4 * 1024 * 1024;

    private static string? ArgumentAfter(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
