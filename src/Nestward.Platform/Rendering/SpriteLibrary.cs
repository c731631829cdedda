using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Rendering;

/// <summary>
/// The sprites listed in <c>content/art/sprites.yaml</c> and in a <c>sprites.yaml</c> of any folder
/// directly under <c>content/art</c> (one list per room or device keeps the lists apart; every
/// <c>file:</c> is relative to <c>content/art</c> in all of them). Each SVG is rasterised the first time
/// its sprite is asked for, at its pixels-per-unit times the raster scale, and kept for the run:
/// loading a scene again costs nothing.
/// </summary>
public sealed class SpriteLibrary
{
    public const string ListFileName = "sprites.yaml";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly string artRoot;
    private readonly string displayRoot;
    private string displayList;

    private sealed class Entry
    {
        public required string Name;
        public required string File;
        public required float PixelsPerUnit;
        public required Vector2 Pivot;
        public required int Line;
        public required string ListFile;
        public Sprite? Sprite;
    }

    /// <param name="artRoot">The art folder (content/art).</param>
    /// <param name="rasterScale">Texture pixels per SVG pixel: how large the virtual screen draws the art.</param>
    /// <param name="displayRoot">How error messages name the art folder.</param>
    public SpriteLibrary(string artRoot, float rasterScale = 1f, string displayRoot = "content/art")
    {
        if (rasterScale <= 0) throw new ArgumentOutOfRangeException(nameof(rasterScale));
        this.artRoot = artRoot;
        RasterScale = rasterScale;
        this.displayRoot = displayRoot;
        displayList = displayRoot + "/" + ListFileName;
        var listPath = Path.Combine(artRoot, ListFileName);
        if (File.Exists(listPath)) Parse(File.ReadAllText(listPath));
        if (!Directory.Exists(artRoot)) return;
        foreach (var dir in Directory.GetDirectories(artRoot).OrderBy(d => d, StringComparer.Ordinal))
        {
            var sub = Path.Combine(dir, ListFileName);
            if (File.Exists(sub)) Parse(File.ReadAllText(sub), displayRoot + "/" + Path.GetFileName(dir) + "/" + ListFileName);
        }
        displayList = displayRoot + "/" + ListFileName;
    }

    public float RasterScale { get; }

    /// <summary>
    /// True: art is measured when a sprite is first asked for and painted only when its pixels
    /// are read. Headless runs show nothing, so they set it and skip the painting; the window
    /// paints eagerly, before a scene builds.
    /// </summary>
    public bool DeferPixels { get; set; }
    public IEnumerable<string> Names => entries.Keys;
    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>The sprite of that name, rasterised on first use; null when the list has no such name.</summary>
    public Sprite? Get(string name)
    {
        if (!entries.TryGetValue(name, out var e)) return null;
        if (e.Sprite != null) return e.Sprite;
        var full = Path.Combine(artRoot, e.File);
        if (!textures.TryGetValue(full, out var tex))
        {
            if (!File.Exists(full)) throw new ContentException(e.ListFile, e.Line, $"sprite '{name}': file '{e.File}' does not exist");
            try { tex = DeferPixels ? Deferred(full, e.File) : SvgRasterizer.RasterizeFile(full, RasterScale, e.File); }
            catch (InvalidDataException ex) { throw new ContentException(e.ListFile, e.Line, $"sprite '{name}': {ex.Message}", ex); }
            textures[full] = tex;
        }
        // A texture rasterised at scale s holds s texture pixels per SVG pixel, so the sprite's
        // world size stays the authored one while its pixels match the screen.
        e.Sprite = new Sprite(name, tex, e.PixelsPerUnit * RasterScale, e.Pivot);
        return e.Sprite;
    }

    private Texture Deferred(string full, string file)
    {
        var size = SvgRasterizer.MeasureFile(full, RasterScale, file);
        if (size == null) return SvgRasterizer.RasterizeFile(full, RasterScale, file);
        float scale = RasterScale;
        return new Texture(Path.GetFileNameWithoutExtension(file), size.Value.Width, size.Value.Height,
            () => SvgRasterizer.RasterizeFile(full, scale, file).Pixels);
    }

    /// <summary>
    /// Rasterises every listed sprite not yet made, on all cores, so that no scene load waits for
    /// its art one picture after another. Returns how many textures were made.
    /// </summary>
    public int Prefetch() => Prefetch(entries.Keys);

    /// <summary>Rasterises the named sprites not yet made, on all cores; unknown names are skipped.</summary>
    public int Prefetch(IEnumerable<string> names)
    {
        if (DeferPixels) return 0;
        var todo = names.Select(n => entries.TryGetValue(n, out var e) ? e : null)
            .Where(e => e != null && e.Sprite == null && e.File.Length > 0).Select(e => e!)
            .Select(e => Path.Combine(artRoot, e.File)).Distinct().Where(f => !textures.ContainsKey(f) && File.Exists(f)).ToList();
        var made = new System.Collections.Concurrent.ConcurrentDictionary<string, Texture>();
        Parallel.ForEach(todo, full =>
        {
            // A file that fails here fails again, with its content error, when a scene asks for it.
            try { made[full] = SvgRasterizer.RasterizeFile(full, RasterScale, Path.GetRelativePath(artRoot, full)); }
            catch (InvalidDataException) { }
        });
        foreach (var (full, tex) in made) textures[full] = tex;
        return made.Count;
    }

    /// <summary>Adds a sprite made in code (tests, generated art) under a name.</summary>
    public void Add(Sprite sprite)
    {
        entries[sprite.Name] = new Entry { Name = sprite.Name, File = "", PixelsPerUnit = sprite.PixelsPerUnit, Pivot = sprite.Pivot, Line = 0, ListFile = "", Sprite = sprite };
    }

    /// <summary>Reads the list; every problem names the list file, the line and the field.</summary>
    public void Parse(string yaml) => Parse(yaml, displayRoot + "/" + ListFileName);

    /// <summary>Reads one list file, naming it as <paramref name="display"/> in errors.</summary>
    public void Parse(string yaml, string display)
    {
        displayList = display;
        var ctx = new ContentContext(null, display);
        var root = YamlFile.ReadText(yaml, ctx).Fields("a sprite list");
        var list = root.Require("sprites");
        root.Done();
        foreach (var item in list.List("sprites")) ParseEntry(item);
    }

    /// <summary>What an entry is when it leaves a field out; entries write only what differs.</summary>
    public const float DefaultPixelsPerUnit = 100f;
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    private void ParseEntry(ContentNode node)
    {
        var f = node.Fields("a sprite entry");
        var name = f.Require("name").Text("sprite entry: 'name'");
        var owner = $"sprite '{name}'";
        var fileNode = f.Require("file");
        var file = fileNode.Text($"{owner}: 'file'");
        if (!IsInsideArt(file)) throw fileNode.Error($"{owner}: 'file' must be a path inside content/art, not '{file}'");
        float ppu = f.Float("pixels_per_unit", DefaultPixelsPerUnit, float.Epsilon);
        var pivot = f.Get("pivot")?.Vector2($"{owner}: 'pivot'") ?? DefaultPivot;
        f.Done();
        if (name.Length == 0) throw node.Error("a sprite entry needs a 'name'");
        if (entries.ContainsKey(name)) throw node.Error($"sprite '{name}' is listed twice");
        entries[name] = new Entry { Name = name, File = file, PixelsPerUnit = ppu, Pivot = pivot, Line = node.Line, ListFile = displayList };
    }

    /// <summary>A relative path that stays inside the art folder: no root, no drive, no "..".</summary>
    private static bool IsInsideArt(string file) =>
        file.Length > 0 && !Path.IsPathRooted(file) && file.IndexOf(':') < 0 && !file.Contains('\\')
        && Array.IndexOf(file.Split('/'), "..") < 0;
}
