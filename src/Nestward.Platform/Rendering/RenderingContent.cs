using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Connects rendering to an engine and its content: adds the render system (drawing into a
/// silent recorder until a window backend replaces it), resolves sprite names through
/// <c>content/art/sprites.yaml</c> and gives texts the system font. Call once per run.
/// </summary>
public static class RenderingContent
{
    /// <summary>The virtual-screen height at which art is rasterised one SVG pixel per texture pixel.</summary>
    public const int ReferenceScreenHeight = 1080;

    /// <summary>
    /// Returns the sprite library. Art is rasterised at the virtual screen's height / 1080, the
    /// size it is drawn at. A missing system font only leaves texts undrawn headless; the desktop
    /// host refuses to start without one. Painted art is kept in <paramref name="cacheFolder"/>'s
    /// art subfolder between runs; null keeps none.
    /// </summary>
    public static SpriteLibrary Install(Engine engine, ContentDatabase db, string? cacheFolder = null)
    {
        var rs = engine.GetSystem<RenderSystem>() ?? engine.AddSystem(new RenderSystem(new RecordingRenderBackend { Record = false }));
        float scale = (float)engine.Screen.Height / ReferenceScreenHeight;
        var library = new SpriteLibrary(Path.Combine(db.Root, "art"), scale);
        if (cacheFolder != null)
        {
            library.Cache = new ArtCache(Path.Combine(cacheFolder, ArtCache.FolderName));
            // At every start, not only after a run that paints: a cache grown by other builds or
            // versions goes back within its bound even when this run finds all its art there.
            library.Cache.PruneInBackground();
        }
        db.RegisterAsset<Sprite>(library.Get);
        db.RegisterValueParser<Mesh>(MeshReader.Read);
        // A scene about to build has its art made on every core but one while it builds (the
        // build itself runs on the one left); one the player may open next, on half of them while
        // the current scene runs.
        db.BeforeSceneBuild += names => library.PrepareAhead(names, Math.Max(1, Environment.ProcessorCount - 1));
        db.PrepareAhead += names => library.PrepareAhead(names);
        if (rs.DefaultFont == null)
        {
            try { rs.DefaultFont = FontLocator.LoadDefault(); }
            catch (FileNotFoundException ex) { Log.Warning(ex.Message); }
        }
        var fallback = rs.DefaultFont;
        var fonts = new Dictionary<string, Font>(StringComparer.Ordinal);
        db.RegisterAsset<Font>(name =>
        {
            if (fonts.TryGetValue(name, out var known)) return known;
            // A font is named, never pathed: the name cannot lead outside content/fonts.
            if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name is "." or "..") return null;
            var path = Path.Combine(db.Root, "fonts", name + ".ttf");
            if (!File.Exists(path)) return name == "default" ? fallback : null;
            if (FontFile.Problem(path) is { } problem) throw new InvalidDataException($"font '{name}' ({db.DisplayPath(path)}): {problem}");
            return fonts[name] = new Font(name, path);
        });
        return library;
    }
}
