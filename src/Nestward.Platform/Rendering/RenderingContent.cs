using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Connects rendering to content: sprite names resolve through <c>content/art/sprites.yaml</c>,
/// and texts get the default font. Call once per run, after the content database exists.
/// </summary>
public static class RenderingContent
{
    /// <summary>The virtual-screen height at which art is rasterised one SVG pixel per texture pixel.</summary>
    public const int ReferenceScreenHeight = 1080;

    /// <summary>
    /// Registers the sprite resolver and returns the library. <paramref name="screen"/> sets the
    /// raster scale (virtual height / 1080) so sprites are rasterised at the size they are drawn.
    /// When <paramref name="renderSystem"/> is given and has no default font, the system font
    /// is looked up (an error if there is none: Russian texts need Cyrillic glyphs).
    /// </summary>
    public static SpriteLibrary Install(ContentDatabase db, Screen? screen = null, RenderSystem? renderSystem = null)
    {
        float scale = screen == null ? 1f : (float)screen.Height / ReferenceScreenHeight;
        var library = new SpriteLibrary(Path.Combine(db.Root, "art"), scale);
        db.RegisterAsset<Sprite>(library.Get);
        if (renderSystem != null && renderSystem.DefaultFont == null) renderSystem.DefaultFont = FontLocator.LoadDefault();
        return library;
    }
}
