using System.Numerics;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Fits the fixed virtual screen into a window of any size, keeping its aspect: bars on the
/// sides of a tall window, above and below in a wide one. Maps window pixels (origin top-left,
/// y down, as window systems report the mouse) to virtual-screen pixels (origin bottom-left, y up).
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        Scale = MathF.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight);
        if (Scale <= 0 || float.IsNaN(Scale)) Scale = 1e-6f;
        Width = virtualWidth * Scale;
        Height = virtualHeight * Scale;
        OffsetX = (windowWidth - Width) * 0.5f;
        OffsetY = (windowHeight - Height) * 0.5f;
    }

    public int VirtualWidth { get; }
    public int VirtualHeight { get; }
    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale { get; }
    /// <summary>Where the picture sits in the window (top-left corner, window pixels).</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }
    public float Width { get; }
    public float Height { get; }

    public Vector2 WindowToVirtual(Vector2 window) =>
        new((window.X - OffsetX) / Scale, VirtualHeight - (window.Y - OffsetY) / Scale);

    public Vector2 VirtualToWindow(Vector2 virt) =>
        new(OffsetX + virt.X * Scale, OffsetY + (VirtualHeight - virt.Y) * Scale);

    /// <summary>Whether a window point falls on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;
}
