using System.Numerics;
using Nestward.Platform.Content;

namespace Nestward.Platform.Rendering;

/// <summary>
/// The sprites listed in <c>content/art/sprites.yaml</c> and in a <c>sprites.yaml</c> of any folder
/// directly under <c>content/art</c> (one list per room or device keeps the lists apart; every
/// <c>file:</c> is relative to <c>content/art</c> in all of them). Each SVG is rasterised at its
/// pixels-per-unit times the raster scale once per run (loading a scene again costs nothing) and,
/// with an <see cref="ArtCache"/>, once across runs. Files are made on the thread pool ahead of
/// need: a scene's art while it builds, and the art of the scene likely to come next while the
/// player is still in this one.
/// </summary>
public sealed class SpriteLibrary
{
    public const string ListFileName = "sprites.yaml";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture>> textures = new(StringComparer.Ordinal);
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
        if (File.Exists(listPath)) Parse(YamlFile.ReadFileText(listPath, displayList), displayList);
        if (!Directory.Exists(artRoot)) return;
        foreach (var dir in Directory.GetDirectories(artRoot).OrderBy(d => d, StringComparer.Ordinal))
        {
            var sub = Path.Combine(dir, ListFileName);
            var display = displayRoot + "/" + Path.GetFileName(dir) + "/" + ListFileName;
            if (File.Exists(sub)) Parse(YamlFile.ReadFileText(sub, display), display);
        }
        displayList = displayRoot + "/" + ListFileName;
    }

    public float RasterScale { get; }

    /// <summary>Where painted art is kept between runs; null paints every file in every run.</summary>
    public ArtCache? Cache { get; set; }

    /// <summary>
    /// True: art is measured when a sprite is first asked for and painted only when its pixels
    /// are read. Headless runs show nothing, so they set it and skip the painting; the window
    /// makes a scene's art on the thread pool while the scene builds.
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
        if (!textures.ContainsKey(full) && !File.Exists(full)) throw new ContentException(e.ListFile, e.Line, $"sprite '{name}': file '{e.File}' does not exist");
        var drawing = Drawing(full, e.File);
        Texture tex;
        try { tex = drawing.Value; }
        catch (InvalidDataException ex)
        {
            // Forgotten, so a file mended on disk is read again when next asked for.
            textures.TryRemove(new KeyValuePair<string, Lazy<Texture>>(full, drawing));
            throw new ContentException(e.ListFile, e.Line, $"sprite '{name}': {ex.Message}", ex);
        }
        // A texture rasterised at scale s holds s texture pixels per SVG pixel, so the sprite's
        // world size stays the authored one while its pixels match the screen.
        e.Sprite = new Sprite(name, tex, e.PixelsPerUnit * RasterScale, e.Pivot);
        return e.Sprite;
    }

    /// <summary>
    /// The one drawing of a file for the run. Whoever reads it first makes it; anyone reading it
    /// meanwhile, on any thread, waits for that instead of starting another, so a texture is only
    /// ever seen whole.
    /// </summary>
    private Lazy<Texture> Drawing(string full, string file) =>
        textures.GetOrAdd(full, f => new Lazy<Texture>(() => Make(f, file), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Headless, a texture is measured and painted only if its pixels are read. In the window,
    /// a picture the cache holds gets its size from the cache at once and its pixels when first
    /// read (by a worker unpacking them behind the scene's build, or by the upload, which waits
    /// for a worker already at it); a picture the cache lacks is painted now.
    /// </summary>
    private Texture Make(string full, string file)
    {
        if (DeferPixels) return Deferred(full, file);
        var cache = Cache;
        if (cache == null) return SvgRasterizer.RasterizeFile(full, RasterScale, file);
        var found = cache.Find(full, RasterScale, file);
        if (found.Size is not { } size) return cache.Paint(found);
        return new Texture(found.TextureName, size.Width, size.Height, () => cache.Pixels(found));
    }

    private Texture Paint(string full, string file) =>
        Cache?.Rasterize(full, RasterScale, file) ?? SvgRasterizer.RasterizeFile(full, RasterScale, file);

    private Texture Deferred(string full, string file)
    {
        var size = SvgRasterizer.MeasureFile(full, RasterScale, file);
        if (size == null) return Paint(full, file);
        return new Texture(Path.GetFileNameWithoutExtension(file), size.Value.Width, size.Value.Height,
            () => PixelsMeasured(full, file, size.Value));
    }

    /// <summary>
    /// The pixels of a texture already made at its measured size. A cache entry of another size,
    /// however well it holds together, is not this picture's: it is painted again.
    /// </summary>
    private byte[] PixelsMeasured(string full, string file, (int Width, int Height) size)
    {
        if (Cache is not { } cache) return SvgRasterizer.RasterizeFile(full, RasterScale, file).Pixels;
        var found = cache.Find(full, RasterScale, file);
        return found.Size == size ? cache.Pixels(found) : cache.Paint(found).Pixels;
    }

    /// <summary>
    /// Makes every listed sprite's texture not yet made, pixels and all, on all cores, and returns
    /// when they are done. Returns how many files were made.
    /// </summary>
    public int Prefetch() => Prefetch(entries.Keys);

    /// <summary>
    /// Makes the named sprites' textures not yet made, pixels and all, on all cores (unknown names
    /// are skipped), and returns when they are done; a file already under way is waited for, not
    /// made twice. Returns how many files this call made or waited for.
    /// </summary>
    public int Prefetch(IEnumerable<string> names)
    {
        if (DeferPixels) return 0;
        var todo = Undrawn(names);
        Parallel.ForEach(todo, Finish);
        return todo.Count;
    }

    /// <summary>Half the cores: the frame the player is looking at keeps running smoothly meanwhile.</summary>
    public static int AheadParallelism => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// Starts making the named sprites' textures, pixels and all, on the thread pool and returns
    /// at once (it may itself be called from the pool): the art of a scene the player is likely
    /// to open next is ready when it loads, and a scene about to build finds its art made while
    /// it builds. A sprite asked for before its file is done waits for the worker already at it,
    /// or is made by the one asking. Headless runs paint nothing and prepare nothing.
    /// </summary>
    public Task PrepareAhead(IEnumerable<string> names, int parallelism = 0)
    {
        if (DeferPixels) return Task.CompletedTask;
        var todo = Undrawn(names);
        if (todo.Count == 0) return Task.CompletedTask;
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : AheadParallelism };
        Interlocked.Add(ref queued, todo.Count);
        var work = Task.Run(() => Parallel.ForEach(todo, options, d =>
        {
            try { Finish(d); }
            finally { Interlocked.Increment(ref finished); }
        }));
        lock (textures) Ahead = Ahead.IsCompleted ? work : Task.WhenAll(Ahead, work);
        return work;
    }

    private int queued, finished;

    /// <summary>Done when every preparation started so far is.</summary>
    public Task Ahead { get; private set; } = Task.CompletedTask;

    /// <summary>How many files handed to <see cref="PrepareAhead"/> in this run are made, of how many (a loading screen's progress).</summary>
    public (int Done, int Total) AheadProgress => (Volatile.Read(ref finished), Volatile.Read(ref queued));

    /// <summary>Whether the named sprite's file is made, pixels and all.</summary>
    internal bool IsReady(string name) =>
        entries.TryGetValue(name, out var e) && e.File.Length > 0
        && textures.TryGetValue(Path.Combine(artRoot, e.File), out var drawing) && IsMade(drawing);

    private static bool IsMade(Lazy<Texture> drawing) => drawing.IsValueCreated && drawing.Value.IsPainted;

    /// <summary>The drawings of the named sprites whose files have not been made yet, one per file.</summary>
    private List<Lazy<Texture>> Undrawn(IEnumerable<string> names)
    {
        var todo = new List<Lazy<Texture>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names)
        {
            if (!entries.TryGetValue(n, out var e) || e.Sprite != null || e.File.Length == 0) continue;
            var full = Path.Combine(artRoot, e.File);
            if (!seen.Add(full)) continue;
            if (textures.TryGetValue(full, out var known) && IsMade(known)) continue;
            if (known == null && !File.Exists(full)) continue;
            todo.Add(Drawing(full, e.File));
        }
        return todo;
    }

    /// <summary>
    /// Makes a drawing's texture and reads its pixels. A failure here comes again, and is reported
    /// with the sprite's name, when a scene asks for the sprite or the texture is uploaded.
    /// </summary>
    private static void Finish(Lazy<Texture> drawing)
    {
        try { _ = drawing.Value.Pixels; }
        catch (InvalidDataException) { }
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
        var pivot = f.Get("pivot")?.Vector2($"{owner}: 'pivot'", "pivot") ?? DefaultPivot;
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
