namespace Nestward.Platform.Core;

/// <summary>
/// The virtual screen the game draws into, in pixels. The desktop backend letterboxes it into
/// the window; pointer positions reach the game in these pixels with the origin bottom-left.
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
