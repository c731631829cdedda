namespace Nestward.Platform.Rendering;

/// <summary>
/// Pixels the backend uploads to the GPU the first time it draws with them: straight-alpha
/// RGBA8, rows from the top. The platform never holds a GPU handle; backends key their own
/// resources by <see cref="Id"/> and free them when the window closes. A texture that knows how
/// to paint its pixels again lets go of them once they are uploaded (<see cref="ReleasePixels"/>).
/// </summary>
public sealed class Texture
{
    private static int nextId;

    /// <param name="repaint">Paints the same pixels again; given, <see cref="ReleasePixels"/> may let go of them.</param>
    public Texture(string name, int width, int height, byte[] pixels, Func<byte[]>? repaint = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size, got {width}x{height}");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}", nameof(pixels));
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Width = width;
        Height = height;
        pixels_ = pixels;
        paint = repaint;
    }

    /// <summary>
    /// A texture whose size is known and whose pixels are painted the first time someone reads
    /// them: a headless run that shows nothing never pays for painting its art.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size, got {width}x{height}");
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint;
    }

    private byte[]? pixels_;
    // Kept after painting: pixels that were let go are painted again from it when read.
    private readonly Func<byte[]>? paint;
    private readonly object paintGate = new();
    private volatile bool released;

    /// <summary>Unique for the run; backends key GPU textures by it.</summary>
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, straight alpha, top row first.</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels_ != null) return pixels_;
            lock (paintGate)
            {
                if (pixels_ != null) return pixels_;
                var made = paint!();
                if (made.Length != Width * Height * 4) throw new InvalidDataException($"texture '{Name}' was measured {Width}x{Height} but painted {made.Length / 4} pixels");
                pixels_ = made;
                return made;
            }
        }
    }

    /// <summary>
    /// Whether the pixels have been painted (a deferred texture paints them on first read); still
    /// true once they were let go after upload, since the texture is made.
    /// </summary>
    public bool IsPainted => pixels_ != null || released;

    /// <summary>Whether <see cref="ReleasePixels"/> can let go of the pixels (they can be painted again).</summary>
    public bool CanRepaint => paint != null;

    /// <summary>
    /// Lets go of the pixels when they can be painted again, so that art on the GPU is not held
    /// twice; a later read paints them anew. Returns false, keeping them, when they cannot be.
    /// </summary>
    public bool ReleasePixels()
    {
        if (paint == null) return false;
        lock (paintGate)
        {
            if (pixels_ == null) return true;
            pixels_ = null;
            released = true;
        }
        return true;
    }

    /// <summary>A 1×1 white texture: untextured quads are drawn with it.</summary>
    public static Texture White { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
