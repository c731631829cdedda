/*
 * Times one fixed scene drawn three ways to show what the render system costs over plain raylib.
 * Run builds the sprites, UI images and texts, opens a window, and times the render system with
 * the raylib backend. It then replays the same layout with direct raylib calls from precomputed
 * positions, using the textures the backend holds. Last it swaps in a backend with recording off
 * to time the walk through the scene alone. The backend has to exist before the direct pass, and
 * the window has to outlive both.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Nestward.Platform.Core.Color;

namespace Nestward.Bench;

/// <summary>
/// One frame of about 400 sprites, 40 UI images and some texts, drawn through the render
/// system and the raylib backend, against raylib drawing the same textures at the same places
/// straight into the window's back buffer at the same size. Needs a display: run it under xvfb-run.
/// </summary>
public static class RenderBench
{
    private const int SpriteCount = 400;
    private const int UiImageCount = 40;
    private const int TextCount = 6;
    private const int TextureKinds = 8;
    /// <summary>
    /// The same warmup and frame counts go to the three timings, so their results can be set side
    /// by side.
    /// </summary>
    private const int Warmup = 60;
    private const int Frames = 600;

    /// <summary>
    /// Filled by string.Format, so any further literal brace must be doubled. The 80 pixel size is
    /// repeated in the source rectangles of the direct path.
    /// </summary>
    private const string SvgTemplate = """
        <svg xmlns="http://www.w3.org/2000/svg" width="80" height="80" viewBox="0 0 80 80">
          <circle cx="40" cy="40" r="36" fill="{0}" stroke="#333" stroke-width="4"/>
        </svg>
        """;
    /// <summary>
    /// Needs at least TextureKinds entries, since the sprite loop indexes it directly.
    /// </summary>
    private static readonly string[] Fills = { "#e06c4c", "#6cc26a", "#4c8ce0", "#e0c04c", "#b04ce0", "#4ce0d0", "#e04c9a", "#8a6a4a" };

    [Bench("render", "frame of 400 sprites, 40 UI images, texts: render system + raylib backend vs raylib direct (needs a display)")]
    public static void Run(string[] args)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.WriteLine("no display: run under xvfb-run -a");
            return;
        }
        var engine = new Engine();
        // The scene is built before the window opens, so the system starts on a backend that
        // records nothing and gets the raylib one afterwards.
        var rs = engine.AddSystem(new RenderSystem(new RecordingRenderBackend { Record = false }));
        rs.DefaultFont = FontLocator.LoadDefault();
        var sprites = new Sprite[TextureKinds];
        for (int i = 0; i < TextureKinds; i++)
            sprites[i] = new Sprite("s" + i, SvgRasterizer.RasterizeText(string.Format(SvgTemplate, Fills[i]), 1f, "s" + i), 100, new Vector2(0.5f, 0.5f));
        // The fixed seed gives the same positions and angles on each run, which keeps results
        // comparable.
        var rng = new Random(7);
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Nestward.Platform.Rendering.Camera>();
        var placed = new List<(Sprite s, SpriteRenderer r)>();
        for (int i = 0; i < SpriteCount; i++)
        {
            var o = new SceneObject("sprite" + i);
            o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 9 - 4.5f, 0);
            o.Transform.LocalRotation = rng.NextSingle() * 360;
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = sprites[i % TextureKinds];
            // Gives five layers of 80 sprites. Within a layer i advances by 5, so the texture
            // index moves by 5 modulo 8 and neighbouring sprites differ in texture.
            sr.SortingOrder = i % 5;
            placed.Add((sr.Sprite, sr));
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();
        for (int i = 0; i < UiImageCount; i++)
        {
            var o = new SceneObject("ui" + i);
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // Two rows of 20, measured upward from the bottom left. Image 25 has its centre at x =
            // 60 + 5 * 90 = 510 and y = 60 + 960 = 1020.
            rt.AnchoredPosition = new Vector2(60 + (i % 20) * 90, 60 + (i / 20) * 960);
            rt.SizeDelta = new Vector2(80, 80);
            o.AddComponent<Nestward.Platform.UI.Image>().Sprite = sprites[i % TextureKinds];
        }
        var texts = new (string text, Vector2 pos)[TextCount];
        for (int i = 0; i < TextCount; i++)
        {
            var o = new SceneObject("text" + i);
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(200, 200 + i * 110);
            rt.SizeDelta = new Vector2(1500, 60);
            var t = o.AddComponent<Text>();
            t.Value = i % 2 == 0 ? $"Уровень {i + 1}: жук летит домой" : $"Level {i + 1}: the bug flies home";
            t.FontSize = 50;
            t.Wrap = false;
            // Raylib places text by its top left corner with y pointing down. For the first text
            // this is 1080 - (200 + 50) = 830, where 50 is the font size.
            texts[i] = (t.Value, new Vector2(200, 1080 - (200 + i * 110 + 50)));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "render bench");
        // Zero removes raylib's frame limiter, which would otherwise put waiting time into the
        // measurements.
        Raylib.SetTargetFPS(0);
        var backend = new RaylibRenderBackend(1920, 1080);
        rs.Backend = backend;
        var font = Raylib.LoadFontEx(rs.DefaultFont.Path, RaylibRenderBackend.FontAtlasSize, null, 0);
        try
        {
            var ours = Measure.Run(Warmup, Frames, () => { rs.DrawFrame(); backend.Present(); });
            // The direct path draws the same textures (already uploaded by the backend) at the same places.
            var rawTextures = new Texture2D[TextureKinds];
            // These handles belong to the backend, so they are not unloaded here and must not be
            // used after it is disposed.
            for (int i = 0; i < TextureKinds; i++) rawTextures[i] = backend.GpuTexture(sprites[i].Texture);
            var cameraM = engine.Find("Main Camera")!.GetComponent<Nestward.Platform.Rendering.Camera>()!;
            float ppu = cameraM.PixelsPerUnit;
            // Positions are worked out once, outside the timed part, so the direct figure holds no
            // transform or sorting work. OrderBy is stable, so sprites of equal sorting order stay
            // in creation order.
            var draws = placed.OrderBy(p => p.r.SortingOrder).Select(p =>
            {
                var pos = cameraM.WorldToScreenPoint(p.r.Transform.Position2);
                int k = Array.IndexOf(sprites, p.s);
                float size = p.s.Size.X * ppu;
                // The screen point counts y from the bottom, hence the flip against the 1080 pixel
                // height. X and Y are the sprite's centre, because the draw call passes half the
                // size as origin.
                return (k, new Rectangle(pos.X, 1080 - pos.Y, size, size), size, p.r.Transform.LocalRotation);
            }).ToArray();
            var raw = Measure.Run(Warmup, Frames, () =>
            {
                var lb = DesktopHost.CurrentLetterbox(new Nestward.Platform.Core.Screen());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                Rlgl.PushMatrix();
                // Translation comes before scaling so that the offset stays in window pixels; the
                // other order would scale the offset as well.
                Rlgl.Translatef(lb.OffsetX, lb.OffsetY, 0);
                Rlgl.Scalef(lb.Scale, lb.Scale, 1);
                Raylib.DrawRectangle(0, 0, 1920, 1080, new RlColor(48, 76, 120, 255));
                // The angle is negated because raylib turns clockwise with y pointing down, while
                // the scene has y pointing up.
                foreach (var (k, dst, size, rot) in draws)
                    Raylib.DrawTexturePro(rawTextures[k], new Rectangle(0, 0, 80, 80), dst, new Vector2(size / 2, size / 2), -rot, RlColor.White);
                // Top left corners matching the UI layout: image 25 goes to x = 20 + 450 = 470 and
                // y = 1080 - 1060 = 20, which is its centre less 40 pixels each way.
                for (int i = 0; i < UiImageCount; i++)
                    Raylib.DrawTexturePro(rawTextures[i % TextureKinds], new Rectangle(0, 0, 80, 80),
                        new Rectangle(20 + (i % 20) * 90, 1080 - (100 + (i / 20) * 960), 80, 80), Vector2.Zero, 0, RlColor.White);
                foreach (var (text, pos) in texts) Raylib.DrawTextEx(font, text, pos, 50, 0, RlColor.White);
                Rlgl.PopMatrix();
                Raylib.EndDrawing();
            });
            // The platform's own share: the same frame walked into a backend that draws nothing.
            var silent = new RecordingRenderBackend { Record = false };
            // Present is not called in this timing, so neither drawing nor buffer swapping enters
            // it. The raylib backend is put back right after.
            rs.Backend = silent;
            var walk = Measure.Run(Warmup, Frames, rs.DrawFrame);
            rs.Backend = backend;
            Measure.Print("render system + raylib backend", ours);
            Measure.Print("raylib direct, same textures", raw);
            Measure.Print("render system walk only (no GPU)", walk);
            // A ratio of 1.00 means no added cost; 300 microseconds against 200 would print 1.50.
            Console.WriteLine($"overhead ratio (ours / direct): {ours.MicrosecondsPerOp / raw.MicrosecondsPerOp:F2}");
        }
        finally
        {
            // The font and the backend hold GPU resources, so they are released while the window's
            // graphics context still exists.
            Raylib.UnloadFont(font);
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }
}
