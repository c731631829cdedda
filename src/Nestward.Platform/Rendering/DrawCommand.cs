/*
 * Describes one draw call as a record with init-only properties; those not set for a call keep
 * their defaults. Center chooses by Kind which of them to read, and gives zero for clears and for
 * triangles without vertices.
 */
using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

public enum DrawCommandKind { Clear, Quad, Triangles, Text, ClearMask, MaskQuad, Line }

/// <summary>One call a <see cref="RecordingRenderBackend"/> saw.</summary>
public sealed record DrawCommand(DrawCommandKind Kind)
{
    public Texture? Texture { get; init; }
    public Quad Quad { get; init; }
    public Color Color { get; init; }
    public MaskInteraction Mask { get; init; }
    /// <summary>
    /// Center averages these positions with equal weight and ignores Indices, so a vertex shared by
    /// two triangles counts once. Record equality compares this array by reference, not by content.
    /// </summary>
    public RenderVertex[] Vertices { get; init; } = Array.Empty<RenderVertex>();
    public int[] Indices { get; init; } = Array.Empty<int>();
    public string? Text { get; init; }
    public Font? Font { get; init; }
    public TextDraw Layout { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }

    /// <summary>The centre of what was drawn, in virtual-screen pixels.</summary>
    public Vector2 Center => Kind switch
    {
        DrawCommandKind.Quad or DrawCommandKind.MaskQuad => Quad.Center,
        DrawCommandKind.Text => Layout.Area.Center,
        DrawCommandKind.Line => (From + To) * 0.5f,
        DrawCommandKind.Triangles when Vertices.Length > 0 => Vertices.Aggregate(Vector2.Zero, (s, v) => s + v.Position) / Vertices.Length,
        _ => Vector2.Zero,
    };
}
