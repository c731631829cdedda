using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// A backend that keeps the commands of the last frame: tests assert what was drawn, where and
/// in which order, with no window. It also stands in for the GPU in headless runs.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<DrawCommand> commands = new();

    /// <summary>False: count frames only, keep nothing (headless runs that draw every frame).</summary>
    public bool Record { get; set; } = true;
    public int FrameCount { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public IReadOnlyList<DrawCommand> Commands => commands;

    public IEnumerable<DrawCommand> Quads => commands.Where(c => c.Kind == DrawCommandKind.Quad);
    public IEnumerable<DrawCommand> Texts => commands.Where(c => c.Kind == DrawCommandKind.Text);

    public void BeginFrame(int width, int height)
    {
        FrameCount++;
        Width = width;
        Height = height;
        commands.Clear();
    }

    public void Clear(Color color) { if (Record) commands.Add(new DrawCommand(DrawCommandKind.Clear) { Color = color }); }

    public void DrawQuad(Texture texture, in Quad quad, Color color, MaskInteraction mask)
    {
        if (Record) commands.Add(new DrawCommand(DrawCommandKind.Quad) { Texture = texture, Quad = quad, Color = color, Mask = mask });
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, MaskInteraction mask)
    {
        if (Record) commands.Add(new DrawCommand(DrawCommandKind.Triangles) { Texture = texture, Vertices = vertices.ToArray(), Indices = indices.ToArray(), Mask = mask });
    }

    public void DrawText(Font font, string text, in TextDraw layout, Color color)
    {
        if (Record) commands.Add(new DrawCommand(DrawCommandKind.Text) { Font = font, Text = text, Layout = layout, Color = color });
    }

    public void ClearMask() { if (Record) commands.Add(new DrawCommand(DrawCommandKind.ClearMask)); }

    public void DrawMaskQuad(Texture texture, in Quad quad, float alphaCutoff)
    {
        if (Record) commands.Add(new DrawCommand(DrawCommandKind.MaskQuad) { Texture = texture, Quad = quad });
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Record) commands.Add(new DrawCommand(DrawCommandKind.Line) { From = from, To = to, Color = color });
    }

    public void EndFrame() { }
}
