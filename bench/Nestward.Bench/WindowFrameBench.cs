/*
 * Compares the processor time of the engine's own level frame with that of a minimal raylib loop
 * drawing the same picture. Measure starts the bench executable once per window size under the
 * name in OneSizeName, and that child, RunOneSize, answers with one line of four figures that
 * Measure parses into a Row. The child first records one frame's draw commands, then times the
 * engine, then hands the recording to BareLoop; both sides go through Time, so they are measured
 * alike. Format turns the rows into verdicts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Desktop;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Nestward.Bench;

/// <summary>
/// A level's frame in a real window at 1280x720 and 1920x1080: the engine's whole frame drawn
/// through the redraw gate (made to draw every frame) and the raylib backend, beside a bare
/// loop that draws the same frame's quads and texts, recorded once, straight into the back
/// buffer at the same size. Wall time per frame and processor time per frame (a software
/// rasteriser spreads a frame over several threads). Needs a display.
/// </summary>
public static class WindowFrameBench
{
    public const double RatioGoal = 1.2;
    private const string Scene = "chamber_1_level_7";
    private const int Warmup = 30;
    private const int Frames = 200;
    public static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080) };

    public readonly record struct Row(int Width, int Height, double OursMs, double OursCpuMs, double BareMs, double BareCpuMs)
    {
        /// <summary>
        /// Judged on processor time, since wall time hides work spread over threads: 14.5 ms
        /// against 13.0 ms prints as 1.12x and holds.
        /// </summary>
        public double Ratio => OursCpuMs / BareCpuMs;
    }

    [Bench("window-frame", "level 7's frame in a window at 1280x720 and 1920x1080 beside a bare loop drawing the same quads straight to the back buffer (needs a display)")]
    public static void Run(string[] args)
    {
        if (!WindowBench.HasDisplay()) return;
        foreach (var line in Format(Measure())) Console.WriteLine(line);
    }

    public static IEnumerable<string> Format(List<Row> rows)
    {
        foreach (var r in rows)
            yield return string.Format(CultureInfo.InvariantCulture,
                "level frame in a {0}x{1} window: {2:F1} ms wall, {3:F1} ms cpu; bare loop, same quads, same run: {4:F1} ms wall, {5:F1} ms cpu; ratio (cpu) {6:F2}x   goal <= {7:F1}x {8}",
                r.Width, r.Height, r.OursMs, r.OursCpuMs, r.BareMs, r.BareCpuMs, r.Ratio, RatioGoal, WindowBench.Verdict(r.Ratio <= RatioGoal));
    }

    /// <summary>One window per size, each in a process of its own so that neither's driver state weighs on the other.</summary>
    public static List<Row> Measure()
    {
        var rows = new List<Row>();
        foreach (var (w, h) in Sizes)
        {
            var data = Directory.CreateTempSubdirectory("nestward-bench-").FullName;
            try
            {
                using var p = Process.Start(WindowBench.Start(WindowBench.BenchExePath, new[] { OneSizeName, $"{w}x{h}" }, data))!;
                p.StandardInput.Close();
                // Read in the background, so that a child filling the error pipe cannot stall
                // while the loop below waits on its output.
                var errors = p.StandardError.ReadToEndAsync();
                Row? row = null;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                    if (line.StartsWith(RowLine, StringComparison.Ordinal))
                    {
                        // The order must match the line RunOneSize writes: ours wall, ours cpu,
                        // bare wall, bare cpu. Output lines without the prefix are passed over.
                        var v = line[RowLine.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                        row = new Row(w, h, v[0], v[1], v[2], v[3]);
                    }
                p.WaitForExit();
                rows.Add(row ?? throw new InvalidOperationException($"the {w}x{h} window frame run wrote no figures (exit {p.ExitCode}): {errors.Result}"));
            }
            finally { Directory.Delete(data, recursive: true); }
        }
        return rows;
    }

    private const string OneSizeName = "window-frame-size";
    private const string RowLine = "window-frame: ";

    [Bench(OneSizeName, "one size of window-frame (WxH): prints its figures on one line")]
    public static void RunOneSize(string[] args)
    {
        var size = args[0].Split('x');
        int w = int.Parse(size[0], CultureInfo.InvariantCulture), h = int.Parse(size[1], CultureInfo.InvariantCulture);
        var options = Nestward.GameSetup.HostOptions();
        options.Draw = true;
        using var host = new GameHost(options);
        host.Engine.Scenes.LoadSceneNow(Scene);
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.Step(60);
        var rs = host.Engine.RequireSystem<RenderSystem>();
        var recorded = new RecordingRenderBackend();
        rs.Backend = recorded;
        rs.DrawFrame();
        // A list of its own, so that nothing the recorder takes in later can change what BareLoop
        // draws.
        var commands = recorded.Commands.ToList();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "window frame bench");
        // Zero lifts raylib's frame cap, which would otherwise add idle waiting to the wall time.
        Raylib.SetTargetFPS(0);
        // Made after InitWindow, because raylib needs the window's graphics context to hold
        // textures. Its size is the engine's screen, not the window's.
        var backend = new RaylibRenderBackend(host.Engine.Screen.Width, host.Engine.Screen.Height);
        var gate = new RedrawGate(backend);
        rs.Backend = gate;
        try
        {
            var ours = Time(() =>
            {
                // Raised again before each frame, so that the gate does not skip a picture that
                // has not changed and leave a frame too cheap.
                gate.ForceNext = true;
                host.Engine.RunFrame(Solution.FrameSeconds);
                gate.TakeDrawn();
                backend.Present();
            });
            var bare = BareLoop(backend, commands, rs.DefaultFont!);
            var row = string.Join(' ', new[] { ours.Wall, ours.Cpu, bare.Wall, bare.Cpu }.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)));
            Console.WriteLine(RowLine + row);
        }
        finally
        {
            // The order matters: the render system lets go of the backend before it is disposed,
            // and the backend is disposed while the window's graphics context still exists.
            rs.Backend = recorded;
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Warm-up frames run first and are not timed. Processor time is summed over all threads of the
    /// process, so it can exceed wall time: 200 frames that take 2 s and use 6 s of processor time
    /// give 10 ms wall and 30 ms cpu.
    /// </summary>
    private static (double Wall, double Cpu) Time(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        double wall = clock.Elapsed.TotalMilliseconds / Frames;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
        return (wall, cpu);
    }

    /// <summary>The recorded frame's quads and texts with raylib alone: one scale to the window, no walk, no fingerprint.</summary>
    private static (double Wall, double Cpu) BareLoop(RaylibRenderBackend backend, List<DrawCommand> commands, Platform.Rendering.Font font)
    {
        int vw = backend.Width, vh = backend.Height;
        var clear = commands.FirstOrDefault(c => c.Kind == DrawCommandKind.Clear)?.Color ?? Platform.Core.Color.Black;
        // Textures and colours are resolved here, outside the timed loop, so that the loop pays
        // for drawing alone.
        var quads = commands.Where(c => c.Kind == DrawCommandKind.Quad).Select(c => (Tex: backend.GpuTexture(c.Texture!).Id, c.Quad, Col: ToRl(c.Color))).ToArray();
        var rlFont = Raylib.LoadFontEx(font.Path, RaylibRenderBackend.FontAtlasSize, null, 0);
        // Layout areas have y pointing up and raylib has it pointing down, so vh − YMax is the top
        // edge: with vh 720 and YMax 700 the text starts 20 down.
        var texts = commands.Where(c => c.Kind == DrawCommandKind.Text)
            .Select(c => (Text: c.Text!, Pos: new Vector2(c.Layout.Area.X, vh - c.Layout.Area.YMax), c.Layout.Size, Col: ToRl(c.Color))).ToArray();
        try
        {
            return Time(() =>
            {
                var lb = DesktopHost.CurrentLetterbox(new Platform.Core.Screen { Width = vw, Height = vh });
                Raylib.BeginDrawing();
                Raylib.ClearBackground(ToRl(clear)); // the bars too: the leanest clear there is
                Rlgl.PushMatrix();
                // Points are scaled first and then shifted, the reverse of the call order, so the
                // offsets are in window pixels: at scale 0.5 and offset 10, an x of 100 lands at
                // 60.
                Rlgl.Translatef(lb.OffsetX, lb.OffsetY, 0);
                Rlgl.Scalef(lb.Scale, lb.Scale, 1);
                foreach (var (tex, q, col) in quads)
                {
                    Rlgl.SetTexture(tex);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    // Corners go 1, 0, 3, 2, against their numbering, because vh − y mirrors the
                    // picture and turns the winding round, and rlgl culls back faces by default.
                    // Each texture coordinate applies to the vertex after it, so the pairs must
                    // stay together.
                    Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.P1.X, vh - q.P1.Y);
                    Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, vh - q.P0.Y);
                    Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y); Rlgl.Vertex2f(q.P3.X, vh - q.P3.Y);
                    Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, vh - q.P2.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
                // Texts come after all quads, whatever their place in the recording.
                foreach (var (text, pos, size, col) in texts) Raylib.DrawTextEx(rlFont, text, pos, size, 0, col);
                Rlgl.PopMatrix();
                Raylib.EndDrawing();
            });
        }
        finally { Raylib.UnloadFont(rlFont); }
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, as the cast cuts off the fraction: 0.5 becomes 128
    /// and 1 becomes 255. The clamp keeps values outside 0 to 1 from overflowing the byte, so 1.2
    /// also gives 255.
    /// </summary>
    private static RlColor ToRl(Platform.Core.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
