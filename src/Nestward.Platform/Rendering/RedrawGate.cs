using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Stands between the render system and the backend that draws on the GPU: it keeps a frame's
/// calls and a 64-bit fingerprint of them (every call with every argument, in order) and hands
/// the frame on at its end only when the fingerprint differs from the last frame handed on, or
/// when asked to. Two frames with the same fingerprint put the same pixels on the screen
/// (a texture's pixels are fixed per <see cref="Texture.Id"/>), so a paused level, a popup over
/// a still scene or a menu at rest costs the walk through the scene, not a fill of the window.
/// The frame is handed on inside the render system's draw, before the frame's scene loads and
/// destroys, so what is drawn is what was walked.
/// </summary>
public sealed class RedrawGate : IRenderBackend
{
    private const ulong Seed = 0x9E3779B97F4A7C15UL;
    private const ulong Multiplier = 0xBF58476D1CE4E5B9UL;

    private enum Kind : byte { Clear, Quad, Triangles, Text, ClearMask, MaskQuad, Line }

    private struct Call
    {
        public Kind Kind;
        public MaskInteraction Mask;
        public Texture? Texture;
        public Font? Font;
        public string? Text;
        public Quad Quad;
        public Color Color;
        public TextDraw Layout;
        public float Value;
        public Vector2 From, To;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
    }

    private Call[] calls = new Call[256];
    private RenderVertex[] vertices = new RenderVertex[256];
    private int[] indices = new int[256];
    private int callCount, vertexCount, indexCount;
    private int width, height;
    private ulong hash;
    private ulong lastDrawn;
    private bool drewOne;
    private bool open;

    public RedrawGate(IRenderBackend target) { Target = target; }

    /// <summary>Where frames that changed are drawn.</summary>
    public IRenderBackend Target { get; set; }
    /// <summary>Hand the next frame on even if it is unchanged (the window was resized, uncovered, ...); cleared by it.</summary>
    public bool ForceNext { get; set; }
    /// <summary>Hand nothing on (a minimised window); the frames are still fingerprinted.</summary>
    public bool Suppress { get; set; }
    private bool drew;

    /// <summary>Whether a frame was handed on to <see cref="Target"/> since the last call; the driver asks once a frame.</summary>
    public bool TakeDrawn()
    {
        bool d = drew;
        drew = false;
        return d;
    }
    /// <summary>Frames finished in a row that were the same as the last one drawn.</summary>
    public int UnchangedFrames { get; private set; }

    public void BeginFrame(int width, int height)
    {
        this.width = width;
        this.height = height;
        callCount = vertexCount = indexCount = 0;
        hash = Seed;
        open = true;
        Add(width, height);
    }

    public void EndFrame()
    {
        if (!open) return;
        open = false;
        bool changed = !drewOne || hash != lastDrawn;
        UnchangedFrames = changed ? 0 : UnchangedFrames + 1;
        drew = !Suppress && (changed || ForceNext);
        if (drew)
        {
            ForceNext = false;
            drewOne = true;
            lastDrawn = hash;
            Replay(Target);
        }
        else if (Suppress && changed) drewOne = false; // what is shown is stale: draw once shown again
        // Let go of what the frame referenced: a scene unloaded next must not be held by its last frame.
        Array.Clear(calls, 0, callCount);
    }

    private void Replay(IRenderBackend b)
    {
        b.BeginFrame(width, height);
        for (int i = 0; i < callCount; i++)
        {
            ref var c = ref calls[i];
            switch (c.Kind)
            {
                case Kind.Clear: b.Clear(c.Color); break;
                case Kind.Quad: b.DrawQuad(c.Texture!, c.Quad, c.Color, c.Mask); break;
                case Kind.Triangles:
                    b.DrawTriangles(c.Texture!, vertices.AsSpan(c.VertexStart, c.VertexCount), indices.AsSpan(c.IndexStart, c.IndexCount), c.Mask);
                    break;
                case Kind.Text: b.DrawText(c.Font!, c.Text!, c.Layout, c.Color); break;
                case Kind.ClearMask: b.ClearMask(); break;
                case Kind.MaskQuad: b.DrawMaskQuad(c.Texture!, c.Quad, c.Value); break;
                case Kind.Line: b.DrawLine(c.From, c.To, c.Value, c.Color); break;
            }
        }
        b.EndFrame();
    }

    public void Clear(Color color)
    {
        ref var c = ref Next(Kind.Clear);
        c.Color = color;
        AddValue(color);
    }

    public void DrawQuad(Texture texture, in Quad quad, Color color, MaskInteraction mask)
    {
        ref var c = ref Next(Kind.Quad);
        c.Texture = texture; c.Quad = quad; c.Color = color; c.Mask = mask;
        Add(texture.Id, (int)mask);
        AddValue(quad);
        AddValue(color);
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, MaskInteraction mask)
    {
        ref var c = ref Next(Kind.Triangles);
        c.Texture = texture; c.Mask = mask;
        c.VertexStart = vertexCount; c.VertexCount = vertices.Length;
        c.IndexStart = indexCount; c.IndexCount = indices.Length;
        Grow(ref this.vertices, vertexCount + vertices.Length);
        Grow(ref this.indices, indexCount + indices.Length);
        vertices.CopyTo(this.vertices.AsSpan(vertexCount));
        indices.CopyTo(this.indices.AsSpan(indexCount));
        vertexCount += vertices.Length;
        indexCount += indices.Length;
        Add(texture.Id, (int)mask);
        AddBytes(MemoryMarshal.AsBytes(vertices));
        AddBytes(MemoryMarshal.AsBytes(indices));
    }

    public void DrawText(Font font, string text, in TextDraw layout, Color color)
    {
        ref var c = ref Next(Kind.Text);
        c.Font = font; c.Text = text; c.Layout = layout; c.Color = color;
        Add(font.Id, text.Length);
        AddBytes(MemoryMarshal.AsBytes(text.AsSpan()));
        // Field by field: the padding after the layout's flags holds whatever the stack held.
        AddValue(layout.Area);
        Add(BitConverter.SingleToInt32Bits(layout.Size), (int)layout.Alignment);
        Add(BitConverter.SingleToInt32Bits(layout.LineSpacing), (layout.Wrap ? 1 : 0) | (layout.ShrinkToFit ? 2 : 0));
        AddValue(color);
    }

    public void ClearMask() => Next(Kind.ClearMask);

    public void DrawMaskQuad(Texture texture, in Quad quad, float alphaCutoff)
    {
        ref var c = ref Next(Kind.MaskQuad);
        c.Texture = texture; c.Quad = quad; c.Value = alphaCutoff;
        Add(texture.Id, BitConverter.SingleToInt32Bits(alphaCutoff));
        AddValue(quad);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Next(Kind.Line);
        c.From = from; c.To = to; c.Value = thickness; c.Color = color;
        Add(BitConverter.SingleToInt32Bits(thickness), 0);
        AddValue(from);
        AddValue(to);
        AddValue(color);
    }

    private ref Call Next(Kind kind)
    {
        Grow(ref calls, callCount + 1);
        ref var c = ref calls[callCount++];
        c = default;
        c.Kind = kind;
        Mix((ulong)kind << 56);
        return ref c;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    private void Add(int a, int b) => Mix(((ulong)(uint)a << 32) | (uint)b);

    // Only for types made of floats alone, which have no padding.
    private void AddValue<T>(in T value) where T : unmanaged =>
        AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    private void AddBytes(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) Mix(w);
        ulong tail = (ulong)bytes.Length << 48;
        for (int i = words.Length * sizeof(ulong); i < bytes.Length; i++) tail = (tail << 8) ^ bytes[i];
        Mix(tail);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mix(ulong word)
    {
        hash ^= word;
        hash *= Multiplier;
        hash ^= hash >> 31;
    }
}
