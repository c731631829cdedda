using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Draws the render system's commands with raylib straight into the window's back buffer, at
/// the window's own pixels: the virtual screen's layout units are mapped by the viewport onto
/// its letterboxed place, with bars around it. A fixed-size render texture scaled into the window
/// would cost a second fill of every pixel each frame, which a software rasteriser pays in full.
/// Positions arrive with y up and are flipped here. The host ends the frame with <see cref="Present"/>. Textures and fonts are uploaded on first use and all freed by
/// <see cref="Dispose"/>, which must run while the window still exists; art that no scene has
/// drawn for <see cref="KeptSceneLoads"/> scene loads leaves the GPU before that (see <see cref="SceneLoaded"/>).
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel size and scaled when drawn.</summary>
    public const int FontAtlasSize = 72;
    /// <summary>Extra pixels between glyphs, as a fraction of the size.</summary>
    private const float GlyphSpacing = 0f;
    private const int LayoutCacheLimit = 2048;

    private const string MaskedFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTex;
        uniform vec2 maskSize;
        uniform int maskMode;
        void main() {
            float m = texture(maskTex, gl_FragCoord.xy / maskSize).a;
            if (maskMode == 1 && m < 0.5) discard;
            if (maskMode == 2 && m >= 0.5) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private const string MaskWriteFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform float cutoff;
        void main() {
            if (texture(texture0, fragTexCoord).a <= cutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Art not drawn over this many scene loads (a level and its interface are two) leaves the GPU:
    /// the room left behind goes with the next level's load, while the interface, drawn in every
    /// level, stays. Under a software driver a texture is the process's own memory, so only what
    /// the scenes in use draw is kept; art met again is read back from the art cache on disk.
    /// </summary>
    public const int KeptSceneLoads = 2;

    private sealed class Uploaded
    {
        public required Texture Source;
        public required Texture2D Gpu;
        public int LastLoad;
    }

    private readonly Dictionary<int, Uploaded> textures = new();
    private readonly List<int> stale = new();
    private int sceneLoads;
    private readonly ReleasedPixelMemory releasedPixels = new();
    private readonly Dictionary<int, RlFont> fonts = new();
    private readonly Dictionary<string, TextLayoutCache> layouts = new(StringComparer.Ordinal);
    private readonly int[] codepoints = BuildCodepoints();
    private static readonly RlColor BarColor = new(0, 0, 0, 255);

    private RenderTexture2D maskTarget;
    private int frameWidth, frameHeight;
    private int viewX, viewY, viewWidth, viewHeight;
    private Shader maskedShader;
    private Shader maskWriteShader;
    private int maskedMaskTexLoc, maskedMaskSizeLoc, maskedModeLoc, maskWriteCutoffLoc;
    private bool maskNeedsClear = true;
    private bool maskHasContent;
    private bool disposed;

    public RaylibRenderBackend(int width, int height)
    {
        Width = width;
        Height = height;
        maskedShader = Raylib.LoadShaderFromMemory(null, MaskedFragmentShader);
        maskWriteShader = Raylib.LoadShaderFromMemory(null, MaskWriteFragmentShader);
        maskedMaskTexLoc = Raylib.GetShaderLocation(maskedShader, "maskTex");
        maskedMaskSizeLoc = Raylib.GetShaderLocation(maskedShader, "maskSize");
        maskedModeLoc = Raylib.GetShaderLocation(maskedShader, "maskMode");
        maskWriteCutoffLoc = Raylib.GetShaderLocation(maskWriteShader, "cutoff");
    }

    /// <summary>
    /// A render target with a colour texture only. Everything here is drawn in painter's order
    /// with the depth test off, so the depth buffer raylib's own render textures carry would be
    /// cleared every frame and never read: under a software driver that is another full-screen
    /// buffer (8 MiB at 1920x1080) resident for nothing. A driver that will not draw into a
    /// target without depth gets raylib's own.
    /// </summary>
    private static RenderTexture2D LoadColorTarget(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (t.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return t;
        Raylib.UnloadRenderTexture(t);
        Nestward.Platform.Core.Log.Warning($"the GL driver refused a {width}x{height} render target without depth; using one with depth");
        return Raylib.LoadRenderTexture(width, height);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Where the virtual screen sat in the window in the last frame.</summary>
    public Letterbox View => new(frameWidth, frameHeight, Width, Height);
    public int TextureCount => textures.Count;

    /// <summary>
    /// The glyphs loaded for every font: Latin, Latin-1, Latin Extended-A, Cyrillic and the
    /// punctuation texts use. A character outside this set draws as a question mark.
    /// </summary>
    public static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);       // includes « » ¿ ¡ and the no-break space
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c);     // Latin Extended-A: œ, Œ, Ÿ and their kin
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);     // Cyrillic, Ё and ё included
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2026, 0x2116, 0x2022 });
        for (int c = 0x2190; c <= 0x2193; c++) list.Add(c);   // the arrows that name the arrow keys
        list.AddRange(new[] { 0x2715, 0x25CB, 0x25A1, 0x25B3, 0x2212 }); // the shape pad's ✕ ○ □ △, and the minus some pads print
        return list.ToArray();
    }

    // ---- resources -----------------------------------------------------------------------------
    /// <summary>The GPU texture of a platform texture, uploaded now if needed; the backend keeps ownership.</summary>
    public Texture2D GpuTexture(Texture t) => GetTexture(t);

    private Texture2D GetTexture(Texture t)
    {
        if (textures.TryGetValue(t.Id, out var up))
        {
            up.LastLoad = sceneLoads;
            return up.Gpu;
        }
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[t.Id] = new Uploaded { Source = t, Gpu = tex, LastLoad = sceneLoads };
        // Nothing in the window reads pixels back from a texture: the GPU copy is the one drawn.
        if (t.ReleasePixels()) releasedPixels.Released(t.Width * (long)t.Height * 4);
        return tex;
    }

    /// <summary>
    /// A scene has loaded: art that can be painted again and that no scene has drawn over the
    /// last <see cref="KeptSceneLoads"/> loads leaves the GPU; drawn again, it is painted and
    /// uploaded anew.
    /// </summary>
    public void SceneLoaded()
    {
        sceneLoads++;
        foreach (var (id, up) in textures)
            if (sceneLoads - up.LastLoad > KeptSceneLoads && up.Source.CanRepaint) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(textures[id].Gpu);
            textures.Remove(id);
        }
        stale.Clear();
    }

    private RlFont GetFont(Nestward.Platform.Rendering.Font f)
    {
        if (fonts.TryGetValue(f.Id, out var font)) return font;
        font = File.Exists(f.Path) ? Raylib.LoadFontEx(f.Path, FontAtlasSize, codepoints, codepoints.Length) : default;
        if (font.GlyphCount == 0)
        {
            // Fonts are checked when their scene loads; one that still fails here draws in the
            // built-in font for the rest of the run rather than stopping the game.
            Nestward.Platform.Core.Log.Error($"font '{f.Name}' at {f.Path} could not be loaded; texts in it use the built-in font");
            font = Raylib.GetFontDefault();
            fonts[f.Id] = font;
            return font;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[f.Id] = font;
        return font;
    }

    /// <summary>Frees every GPU resource; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Gpu);
        textures.Clear();
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
        Raylib.UnloadShader(maskedShader);
        Raylib.UnloadShader(maskWriteShader);
        if (maskTarget.Id != 0) Raylib.UnloadRenderTexture(maskTarget);
    }

    // ---- frame ---------------------------------------------------------------------------------
    public void BeginFrame(int width, int height)
    {
        frameWidth = Math.Max(1, Raylib.GetRenderWidth());
        frameHeight = Math.Max(1, Raylib.GetRenderHeight());
        var lb = View;
        viewX = (int)MathF.Round(lb.OffsetX);
        viewWidth = Math.Max(1, (int)MathF.Round(lb.Width));
        viewHeight = Math.Max(1, (int)MathF.Round(lb.Height));
        viewY = frameHeight - (int)MathF.Round(lb.OffsetY) - viewHeight; // GL counts rows from the bottom
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        ApplyView();
        maskNeedsClear = true;
        maskHasContent = false;
    }

    /// <summary>
    /// Maps the virtual screen onto its place in the current framebuffer (the window's, or the
    /// mask's of the same size), clipped to it so that a clear leaves the bars alone. Switching
    /// framebuffers resets raylib's viewport and matrices, so this follows every switch.
    /// </summary>
    private void ApplyView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewX, viewY, viewWidth, viewHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewX, viewY, viewWidth, viewHeight);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites and negative scales reverse the winding
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, frameWidth, frameHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, frameWidth, frameHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (releasedPixels.FrameEnded()) MemoryHandBack.Request();
    }

    /// <summary>Shows the frame drawn since <see cref="BeginFrame"/> (raylib's end of drawing: the swap and the input poll).</summary>
    public void Present() => Raylib.EndDrawing();

    public void Clear(Nestward.Platform.Core.Color color) => Raylib.ClearBackground(ToRl(color));

    private static RlColor ToRl(Nestward.Platform.Core.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private float FlipY(float y) => Height - y;

    // ---- quads and triangles -------------------------------------------------------------------
    public void DrawQuad(Texture texture, in Quad q, Nestward.Platform.Core.Color color, MaskInteraction mask)
    {
        if (!BeginMasked(mask)) return;
        var tex = GetTexture(texture);
        var c = ToRl(color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // rlgl quads go counter-clockwise in its y-down space: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.P1.X, FlipY(q.P1.Y));
        Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, FlipY(q.P0.Y));
        Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y); Rlgl.Vertex2f(q.P3.X, FlipY(q.P3.Y));
        Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, FlipY(q.P2.Y));
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndMasked(mask);
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, MaskInteraction mask)
    {
        if (!BeginMasked(mask)) return;
        var tex = GetTexture(texture);
        // Begin before SetTexture: rlgl's Begin in a mode other than the last draw's starts a
        // new draw with the default (white) texture, which would drop a texture set before it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        int n = indices.Length - indices.Length % 3;
        for (int i = 0; i < n; i++)
        {
            int k = indices[i];
            if ((uint)k >= (uint)vertices.Length) continue;
            var v = vertices[k];
            var c = ToRl(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, FlipY(v.Position.Y));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndMasked(mask);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Nestward.Platform.Core.Color color) =>
        Raylib.DrawLineEx(new Vector2(from.X, FlipY(from.Y)), new Vector2(to.X, FlipY(to.Y)), thickness, ToRl(color));

    // ---- masks ---------------------------------------------------------------------------------
    public void ClearMask()
    {
        maskNeedsClear = true;
        maskHasContent = false;
    }

    public void DrawMaskQuad(Texture texture, in Quad q, float alphaCutoff)
    {
        if (maskTarget.Id != 0 && (maskTarget.Texture.Width != frameWidth || maskTarget.Texture.Height != frameHeight))
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadRenderTexture(maskTarget);
            maskTarget = default;
        }
        // The mask has the window's pixels, so the masked shader finds a fragment's mask texel at its own window position.
        if (maskTarget.Id == 0) maskTarget = LoadColorTarget(frameWidth, frameHeight);
        Raylib.BeginTextureMode(maskTarget);
        ApplyView();
        if (maskNeedsClear) { Raylib.ClearBackground(new RlColor(0, 0, 0, 0)); maskNeedsClear = false; }
        Raylib.SetShaderValue(maskWriteShader, maskWriteCutoffLoc, alphaCutoff, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(maskWriteShader);
        DrawQuad(texture, q, Nestward.Platform.Core.Color.White, MaskInteraction.None);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        ApplyView();
        maskHasContent = true;
    }

    /// <summary>Switches to the masking shader; false when the draw is fully hidden (inside an empty mask).</summary>
    private bool BeginMasked(MaskInteraction mask)
    {
        if (mask == MaskInteraction.None) return true;
        if (!maskHasContent) return mask == MaskInteraction.VisibleOutsideMask;
        if (mask == MaskInteraction.None) return true;
        Raylib.BeginShaderMode(maskedShader);
        int mode = mask == MaskInteraction.VisibleInsideMask ? 1 : 2;
        Raylib.SetShaderValue(maskedShader, maskedModeLoc, mode, ShaderUniformDataType.Int);
        var size = new Vector2(frameWidth, frameHeight);
        Raylib.SetShaderValue(maskedShader, maskedMaskSizeLoc, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(maskedShader, maskedMaskTexLoc, maskTarget.Texture);
        return true;
    }

    private void EndMasked(MaskInteraction mask)
    {
        if (mask != MaskInteraction.None && maskHasContent) Raylib.EndShaderMode();
    }

    // ---- text ----------------------------------------------------------------------------------
    private sealed class TextLayoutCache
    {
        public float Size;
        public float WrapWidth;
        // The size asked for and the width fitted into (-1: not fitted); Size is what is drawn.
        public float Requested;
        public float FitWidth = -1;
        public readonly List<byte[]> Lines = new();
        public readonly List<float> Widths = new();
    }

    public void DrawText(Nestward.Platform.Rendering.Font font, string text, in TextDraw layout, Nestward.Platform.Core.Color color)
    {
        var f = GetFont(font);
        float size = layout.Size;
        if (size <= 0) return;
        float wrap = layout.Wrap && layout.Area.Width > 0 ? layout.Area.Width : 0;
        var cache = layout.ShrinkToFit && layout.Area.Width > 0 ? LayoutFitted(f, text, size, layout.Area.Width) : Layout(f, text, size, wrap);
        size = cache.Size;
        float lineStep = size * (layout.LineSpacing <= 0 ? 1 : layout.LineSpacing);
        float blockHeight = size + lineStep * (cache.Lines.Count - 1);
        var a = layout.Area;
        int h = (int)layout.Alignment % 3, v = (int)layout.Alignment / 3; // 0 left/upper, 1 centre, 2 right/lower
        float top = v switch { 0 => a.YMax, 1 => a.Y + a.Height * 0.5f + blockHeight * 0.5f, _ => a.Y + blockHeight };
        var c = ToRl(color);
        for (int i = 0; i < cache.Lines.Count; i++)
        {
            float w = cache.Widths[i];
            float x = h switch { 0 => a.X, 1 => a.X + (a.Width - w) * 0.5f, _ => a.XMax - w };
            float yDown = FlipY(top - i * lineStep);
            fixed (byte* p = cache.Lines[i])
                Raylib.DrawTextEx(f, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(yDown)), size, size * GlyphSpacing, c);
        }
    }

    private TextLayoutCache LayoutFitted(RlFont f, string text, float size, float width)
    {
        if (layouts.TryGetValue(text, out var cache) && cache.Requested == size && cache.FitWidth == width) return cache;
        cache = Layout(f, text, size, 0);
        float widest = 0;
        foreach (var w in cache.Widths) widest = MathF.Max(widest, w);
        if (widest > width) cache = Layout(f, text, TextLayout.FittedSize(size, widest, width), 0);
        cache.Requested = size;
        cache.FitWidth = width;
        return cache;
    }

    private readonly List<string> breaks = new();

    private TextLayoutCache Layout(RlFont f, string text, float size, float wrapWidth)
    {
        if (layouts.TryGetValue(text, out var cache) && cache.Size == size && cache.WrapWidth == wrapWidth && cache.FitWidth < 0) return cache;
        if (layouts.Count > LayoutCacheLimit) layouts.Clear();
        cache ??= new TextLayoutCache();
        cache.Size = size;
        cache.WrapWidth = wrapWidth;
        cache.Requested = size;
        cache.FitWidth = -1;
        cache.Lines.Clear();
        cache.Widths.Clear();
        breaks.Clear();
        TextLayout.BreakLines(text, wrapWidth, line => Measure(f, line, size), breaks);
        foreach (var line in breaks) AddLine(f, cache, line, size);
        layouts[text] = cache;
        return cache;
    }

    private static void AddLine(RlFont f, TextLayoutCache cache, string line, float size)
    {
        line = line.Replace(NoBreakSpace, ' ');
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
        cache.Lines.Add(bytes);
        cache.Widths.Add(Measure(f, line, size));
    }

    // The font's no-break space has no advance of its own here; lines break only at plain spaces,
    // so once a line is laid out the no-break space is drawn and measured as a plain one
    // (French "Continuer ?" keeps its mark on the line and its gap).
    private const char NoBreakSpace = '\u00A0';

    private static float Measure(RlFont f, string s, float size) => Raylib.MeasureTextEx(f, s.Replace(NoBreakSpace, ' '), size, size * GlyphSpacing).X;

    // ---- capture -------------------------------------------------------------------------------
    /// <summary>
    /// Writes the frame drawn since <see cref="BeginFrame"/>, before it is presented (afterwards
    /// the back buffer's content is undefined): the picture without its bars to
    /// <paramref name="picturePath"/>, the whole window to <paramref name="windowPath"/>. Returns
    /// how many distinct colours the picture holds (1: blank).
    /// </summary>
    public int SaveScreenshot(string picturePath, string windowPath)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Export(img, windowPath);
            // Rows from the top in the image, from the bottom in GL.
            var picture = new Rectangle(viewX, frameHeight - viewY - viewHeight, viewWidth, viewHeight);
            Raylib.ImageCrop(ref img, picture);
            Export(img, picturePath);
            return CountColours(img, BlankCheckLimit);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static void Export(Image img, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(img, path)) throw new IOException($"could not write the screenshot to {path}");
    }

    /// <summary>Counting stops here: a picture with this many colours is certainly not blank.</summary>
    public const int BlankCheckLimit = 16;

    private static int CountColours(Image img, int limit)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) return limit;
        var seen = new HashSet<uint>();
        var px = (uint*)img.Data;
        int n = img.Width * img.Height;
        for (int i = 0; i < n && seen.Count < limit; i += 7) seen.Add(px[i]);
        return seen.Count;
    }
}
