using System.Diagnostics;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.Services;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Nestward.Platform.Desktop;

/// <summary>
/// The desktop frame driver: opens the window, draws the engine's virtual screen letterboxed
/// into it, feeds the devices to the input layer, runs <see cref="Engine.RunFrame"/> once per
/// frame and shuts down cleanly. A frame whose picture is the same as the last one shown is not
/// drawn again (<see cref="RedrawGate"/>), and frames slow down while nothing can change
/// (<see cref="FramePacer"/>). F11 toggles borderless full screen, F1 the debug overlay.
/// </summary>
public static class DesktopHost
{
    /// <summary>Frames per second when the display does not say its rate.</summary>
    public const int DefaultRefreshRate = 60;
    /// <summary>Frames longer than this (a stall, a dragged window) advance the game by this much only.</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>The first frame has no measured length; it counts as one frame at 60 Hz.</summary>
    public const float FirstFrameSeconds = 1f / 60f;
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;

    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitWindowFailed = 3;
    public const int ExitNoFont = 4;
    public const int ExitBlankScreenshot = 5;

    /// <summary>Whether a display server is reachable; checked before any native call, which would kill the process without one.</summary>
    public static bool HasDisplay() => DisplayProbe.Problem() == null;

    /// <summary>Runs the game in a window until it closes or the game quits; returns the process exit code.</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            if (options.BuildScenes?.Invoke() is > 0 and var stop) return stop;
            Console.Error.WriteLine($"nestward: no display ({noDisplay}); start it from a desktop session");
            return ExitNoDisplay;
        }

        var renderSystem = engine.GetSystem<RenderSystem>() ?? engine.AddSystem(new RenderSystem(new RecordingRenderBackend { Record = false }));
        if (renderSystem.DefaultFont == null)
        {
            try { renderSystem.DefaultFont = FontLocator.LoadDefault(); }
            catch (FileNotFoundException ex)
            {
                if (options.BuildScenes?.Invoke() is > 0 and var stop) return stop;
                StartFailureNotice.Report(ex.Message);
                return ExitNoFont;
            }
        }

        // The first scenes are built on a worker while the window opens: each takes a good part
        // of the start, and neither needs the other. Nothing here touches the engine until the
        // build is done, so the build has it to itself as it had before the window.
        var building = options.BuildScenes is { } build ? SceneBuild.Start(engine, build) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (building != null)
        {
            int built;
            try { built = building.Finish(); }
            catch
            {
                if (Raylib.IsWindowReady()) Raylib.CloseWindow();
                throw;
            }
            if (built > 0)
            {
                if (Raylib.IsWindowReady()) Raylib.CloseWindow();
                return built;
            }
        }
        // What the first builds left behind (parse trees, painting scratch) is handed back once the
        // window first rests; a collection here would hold back the first frame.
        MemoryHandBack.Request();
        if (!Raylib.IsWindowReady())
        {
            StartFailureNotice.Report("the window could not be opened (no OpenGL 3.3 driver?)");
            return ExitWindowFailed;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        // Vsync is only a hint: a virtual display or a driver may ignore it, and the loop would then
        // spin through frames on every core. Pacing to the display's rate costs nothing when vsync
        // works (it waits for the same moment) and holds the rate when it does not.
        int targetFps = 0;
        if (options.VSync)
        {
            int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            targetFps = rate > 0 ? rate : DefaultRefreshRate;
        }

        var screen = engine.Screen;
        var backend = new RaylibRenderBackend(screen.Width, screen.Height);
        var gate = new RedrawGate(backend);
        var previousBackend = renderSystem.Backend;
        renderSystem.Backend = gate;
        var artRelease = engine.AddSystem(new SceneArtRelease { Backend = backend });
        var previousSource = engine.InputSource;
        using var input = new DesktopInputSource(() => CurrentLetterbox(screen));
        engine.InputSource = input;

        var prefs = engine.Services.Get<IWindowPreferences>();
        if (prefs is { FullScreen: true } && options.ScreenshotPath == null) Raylib.ToggleBorderlessWindowed();

        // A collection's pause is seen in play: collections wait for the loads.
        using var collections = MemoryHandBack.HoldCollectionsForLoads();
        foreach (var m in options.Modules) m.OnWindowOpened(engine);
        int exit = ExitOk;
        try
        {
            exit = Loop(engine, options, renderSystem, backend, gate, input, prefs, targetFps);
        }
        finally
        {
            foreach (var m in options.Modules) m.OnWindowClosing(engine);
            renderSystem.Backend = previousBackend;
            engine.InputSource = previousSource;
            artRelease.Backend = null;
            backend.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>F5: read the content again and load the same scenes afresh, for level editing.</summary>
    private static void ReloadScenes(Engine engine)
    {
        if (engine.Factory is not Content.ContentDatabase content) return;
        var names = engine.Scenes.LoadedScenes.Select(s => s.Name).ToList();
        if (names.Count == 0) return;
        content.Reload();
        try
        {
            engine.Scenes.LoadScene(names[0]);
            foreach (var n in names.Skip(1)) engine.Scenes.AddScene(n);
            Log.Info($"reloaded {string.Join(", ", names)}");
        }
        catch (ArgumentException e) { Log.Error(e.Message); }
    }

    private static int Loop(Engine engine, DesktopOptions options, RenderSystem renderSystem, RaylibRenderBackend backend,
        RedrawGate gate, DesktopInputSource input, IWindowPreferences? prefs, int targetFps)
    {
        bool wasFocused = false;
        int frame = 0;
        bool screenshot = options.ScreenshotPath != null;
        // A recorded run plays at its own pace, one step a frame; unpaced (no vsync), as fast as frames go.
        if (options.FixedFrameSeconds is { } step && options.VSync) targetFps = (int)MathF.Round(1f / step);
        Raylib.SetTargetFPS(targetFps);
        // Frames that are not drawn are not paced by raylib's end of drawing: they wait this long themselves.
        double displayFrame = targetFps > 0 ? 1.0 / targetFps : 0;
        var audio = engine.GetSystem<AudioSystem>();
        Func<bool> inputWaiting = () => input.InputWaiting;
        long frameStart = Stopwatch.GetTimestamp(), lastDrawn = frameStart;
        int drawnWidth = -1, drawnHeight = -1;
        bool overlay = renderSystem.DebugOverlay;
        int restingFrames = 0;
        bool wasMinimised = false;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            long now = Stopwatch.GetTimestamp();
            float dt = frame == 0 ? FirstFrameSeconds : (float)Math.Min(Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds, MaxFrameSeconds);
            frameStart = now;
            if (screenshot) dt = FirstFrameSeconds; // the same pictures on every machine
            if (options.FixedFrameSeconds is { } fixedDt) dt = fixedDt;

            // F11, or the settings panel writing the preference, switches borderless full screen.
            bool fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                if (prefs != null) prefs.FullScreen = !fullScreen;
            }
            else if (prefs != null && !screenshot && prefs.FullScreen != fullScreen) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F1)) renderSystem.DebugOverlay = !renderSystem.DebugOverlay;
            if (Raylib.IsKeyPressed(KeyboardKey.F5)) ReloadScenes(engine);

            // Without a window manager the window may never get focus: report the background
            // only after it has had focus once, so a bare X server does not pause the game.
            bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused) wasFocused = true;
            if (wasFocused && !screenshot) engine.SetBackground(!focused);

            // What is shown is drawn again, changed or not, after a resize, a switch of the
            // overlay, for every frame of a screenshot run, and now and then (see FramePacer).
            bool minimised = Raylib.IsWindowMinimized();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            gate.Suppress = minimised && !screenshot;
            if (screenshot || width != drawnWidth || height != drawnHeight || overlay != renderSystem.DebugOverlay || minimised != wasMinimised
                || Stopwatch.GetElapsedTime(lastDrawn, now).TotalSeconds >= FramePacer.RefreshSeconds)
                gate.ForceNext = true;
            overlay = renderSystem.DebugOverlay;
            wasMinimised = minimised;

            engine.RunFrame(dt);
            bool last = screenshot && frame + 1 >= options.ScreenshotFrames;
            int colours = int.MaxValue;
            if (gate.TakeDrawn())
            {
                lastDrawn = now;
                drawnWidth = width;
                drawnHeight = height;
                if (last) colours = backend.SaveScreenshot(options.ScreenshotPath!, WindowShotPath(options.ScreenshotPath!));
                backend.Present();
            }
            else Raylib.PollInputEvents(); // what presenting would have done for input
            foreach (var m in options.Modules) m.OnFrameEnd(engine);
            frame++;

            if (last)
            {
                Console.WriteLine($"screenshot written to {options.ScreenshotPath} (the window as shown: {WindowShotPath(options.ScreenshotPath!)})");
                if (colours < 2)
                {
                    Console.Error.WriteLine($"nestward: the screenshot {options.ScreenshotPath} is blank (one colour only)");
                    return ExitBlankScreenshot;
                }
                break;
            }
            if (options.MaxFrames > 0 && frame >= options.MaxFrames) break;

            var pace = new FramePacer.State(options.FixedFrameSeconds != null || screenshot, audio?.Mixer.Audible == true,
                engine.InBackground, minimised, engine.Time.TimeScale == 0, gate.UnchangedFrames);
            if (FramePacer.Rests(pace))
            {
                // Nothing moves on the screen: a collection's pause is not seen.
                if (++restingFrames >= FramePacer.HandBackAfterRestingFrames) MemoryHandBack.IfRequested();
                FramePacer.WaitFrom(frameStart, FramePacer.RestFrameSeconds, displayFrame, inputWaiting);
                continue;
            }
            restingFrames = 0;
            if (displayFrame > 0) FramePacer.WaitFrom(frameStart, displayFrame, displayFrame, inputWaiting);
        }
        return ExitOk;
    }

    /// <summary>The letterbox of the virtual screen in the window as it is now.</summary>
    public static Letterbox CurrentLetterbox(Screen screen) =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.Width, screen.Height);

    /// <summary>Next to the virtual-screen shot: the window with its letterbox bars, as a person sees it.</summary>
    public static string WindowShotPath(string screenshotPath) =>
        Path.ChangeExtension(screenshotPath, null) + ".window.png";

    /// <summary>
    /// The first scenes' build on a thread of its own, with the stack the main thread has: a
    /// scene that nests deeply must build here exactly as it would on the main thread.
    /// </summary>
    private sealed class SceneBuild
    {
        private const int StackBytes = 8 * 1024 * 1024;
        private readonly Thread thread;
        private int result;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        private SceneBuild(Engine engine, Func<int> build)
        {
            thread = new Thread(() =>
            {
                // The build is the engine's work while it runs: the engine runs on this thread meanwhile.
                engine.MakeCurrent();
                try { result = build(); }
                catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            }, StackBytes) { Name = "scene build", IsBackground = true };
        }

        public static SceneBuild Start(Engine engine, Func<int> build)
        {
            var b = new SceneBuild(engine, build);
            b.thread.Start();
            return b;
        }

        /// <summary>Waits for the build; its exception is thrown here as it was thrown there.</summary>
        public int Finish()
        {
            thread.Join();
            failure?.Throw();
            return result;
        }
    }
}
