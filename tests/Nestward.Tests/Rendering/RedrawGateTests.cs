using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

/// <summary>A frame reaches the GPU backend only when it would show something new, or when the driver asks.</summary>
public sealed class RedrawGateTests
{
    private static readonly Texture TexA = new("a", 1, 1, new byte[4]);
    private static readonly Texture TexB = new("b", 1, 1, new byte[4]);
    private static readonly Font FontA = new("f", "/nonexistent.ttf");

    private static Quad QuadAt(float x) => new() { P0 = new(x, 0), P1 = new(x, 1), P2 = new(x + 1, 1), P3 = new(x + 1, 0), Uv1 = new(0, 1), Uv2 = Vector2.One, Uv3 = new(1, 0) };

    private static void Frame(RedrawGate gate, Action<RedrawGate> draw)
    {
        gate.BeginFrame(1920, 1080);
        gate.Clear(Color.Black);
        draw(gate);
        gate.EndFrame();
    }

    private static readonly Action<RedrawGate> Base = g =>
    {
        g.DrawQuad(TexA, QuadAt(1), Color.White, MaskInteraction.None);
        g.DrawText(FontA, "Paused", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White);
        g.DrawTriangles(TexA, new[] { new RenderVertex(Vector2.Zero, Vector2.Zero, Color.White), new RenderVertex(Vector2.One, Vector2.One, Color.White), new RenderVertex(Vector2.UnitX, Vector2.UnitX, Color.White) }, new[] { 0, 1, 2 }, MaskInteraction.None);
    };

    public static TheoryData<string, Action<RedrawGate>> Changes => new()
    {
        { "a quad moved by a hundredth of a pixel", g => { g.DrawQuad(TexA, QuadAt(1.01f), Color.White, MaskInteraction.None); g.DrawText(FontA, "Paused", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White); } },
        { "another texture", g => { g.DrawQuad(TexB, QuadAt(1), Color.White, MaskInteraction.None); g.DrawText(FontA, "Paused", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White); } },
        { "a text of the same length", g => { g.DrawQuad(TexA, QuadAt(1), Color.White, MaskInteraction.None); g.DrawText(FontA, "Pauses", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White); } },
        { "a fainter colour", g => { g.DrawQuad(TexA, QuadAt(1), new Color(1, 1, 1, 0.99f), MaskInteraction.None); g.DrawText(FontA, "Paused", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White); } },
        { "the same calls in another order", g => { g.DrawText(FontA, "Paused", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White); g.DrawQuad(TexA, QuadAt(1), Color.White, MaskInteraction.None); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_a_changed_frame_is_drawn_again(string change, Action<RedrawGate> changed)
    {
        var gpu = new RecordingRenderBackend();
        var gate = new RedrawGate(gpu);
        Action<RedrawGate> first = g => { g.DrawQuad(TexA, QuadAt(1), Color.White, MaskInteraction.None); g.DrawText(FontA, "Paused", new TextDraw { Area = new Rect(0, 0, 100, 20), Size = 20 }, Color.White); };
        Frame(gate, first);
        Assert.True(gate.TakeDrawn());
        Frame(gate, first);
        Assert.False(gate.TakeDrawn());
        Assert.Equal(1, gate.UnchangedFrames);
        Frame(gate, changed);
        Assert.True(gate.TakeDrawn(), change);
        Assert.Equal(2, gpu.FrameCount);
    }

    [Fact]
    public void A_drawn_frame_reaches_the_backend_call_for_call_and_forcing_or_hiding_overrides_the_fingerprint()
    {
        var gpu = new RecordingRenderBackend();
        var gate = new RedrawGate(gpu);
        Frame(gate, Base);
        Assert.True(gate.TakeDrawn());
        Assert.Equal(new[] { DrawCommandKind.Clear, DrawCommandKind.Quad, DrawCommandKind.Text, DrawCommandKind.Triangles }, gpu.Commands.Select(c => c.Kind));
        Assert.Equal(QuadAt(1), gpu.Commands[1].Quad);
        Assert.Equal("Paused", gpu.Commands[2].Text);
        Assert.Equal(new[] { 0, 1, 2 }, gpu.Commands[3].Indices);

        gate.ForceNext = true;
        Frame(gate, Base);
        Assert.True(gate.TakeDrawn());
        Assert.False(gate.ForceNext);

        // Minimised: nothing is drawn, and what changed meanwhile is drawn once shown again.
        gate.Suppress = true;
        Frame(gate, g => g.DrawQuad(TexB, QuadAt(5), Color.White, MaskInteraction.None));
        Assert.False(gate.TakeDrawn());
        gate.Suppress = false;
        Frame(gate, Base);
        Assert.True(gate.TakeDrawn());
        Assert.Equal(3, gpu.FrameCount);
    }
}
