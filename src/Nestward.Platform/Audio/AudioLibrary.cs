using Nestward.Platform.Audio.Synthesis;
using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Audio;

/// <summary>
/// The sounds and songs of content/audio: each <c>name.yaml</c> is read and synthesised the
/// first time the clip <c>name</c> is asked for, then kept for the run. Songs are kept as
/// 16-bit samples. With <see cref="MakesInBackground"/> (the window) a recipe is still read at
/// once, so its errors come where they always did, but its clip is synthesised on a worker
/// thread and is ready by the time it is played, or is played as soon as it is ready.
/// </summary>
public sealed class AudioLibrary
{
    public const string Folder = "audio";

    private readonly ContentDatabase content;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    // Synthesis depends on nothing but the recipe's text, and clips are never changed once made,
    // so every engine of the process shares them while any holds them: a second game in one
    // process (each level of a verification run, each test) does not synthesise the same song
    // again. The references are weak, so a song nobody plays any more is freed. A changed file has
    // another text and is made anew.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, string Text), WeakReference<AudioClip>> shared = new();
    private readonly HashSet<string> songs = new(StringComparer.Ordinal);
    private readonly List<AudioClip> lastSongs = new();

    public AudioLibrary(ContentDatabase content)
    {
        this.content = content;
    }

    public string Directory => Path.Combine(content.Root, Folder);

    /// <summary>
    /// Clips are synthesised on worker threads instead of by whoever asks for them, and scenes
    /// start the clips they name before they are built. Off in headless hosts, which play their
    /// clips the moment a scene starts and hear none of them anyway.
    /// </summary>
    public bool MakesInBackground { get; set; }

    /// <summary>Every recipe name in the folder, sorted.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!System.IO.Directory.Exists(Directory)) return Array.Empty<string>();
        var names = System.IO.Directory.GetFiles(Directory, "*.yaml").Select(p => Path.GetFileNameWithoutExtension(p)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public bool Exists(string name)
    {
        lock (clips) if (clips.ContainsKey(name)) return true;
        return File.Exists(PathOf(name));
    }

    /// <summary>The clip, synthesised on first use; null if there is no such recipe.</summary>
    public AudioClip? Find(string name)
    {
        // Locked against a background Prepare, which may be reading the same recipe.
        lock (clips)
        {
            if (clips.TryGetValue(name, out var clip)) return clip;
            if (!IsPlainName(name) || !File.Exists(PathOf(name))) return null;
            clip = Make(name, ReadRecipe(name));
            clips[name] = clip;
            return clip;
        }
    }

    /// <summary>
    /// With <see cref="MakesInBackground"/>, begins every named clip that has a recipe and is not
    /// held yet (songs only when asked) on a worker thread, and returns at once; otherwise does
    /// nothing. Names without a recipe are passed over. A recipe that cannot be read is left for
    /// whoever asks for it by name, which gets its error, and is kept for <see cref="TakePrepareError"/>.
    /// </summary>
    public void Prepare(IEnumerable<string> names, bool includeSongs = true)
    {
        if (!MakesInBackground) return;
        var todo = new List<string>();
        lock (clips)
            foreach (var name in names)
                if (!clips.ContainsKey(name) && IsPlainName(name) && File.Exists(PathOf(name))) todo.Add(name);
        if (todo.Count == 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            foreach (var name in todo!)
            {
                lock (clips)
                {
                    if (clips.ContainsKey(name)) continue;
                    object recipe;
                    try { recipe = ReadRecipe(name); }
                    catch (ContentException e)
                    {
                        Interlocked.CompareExchange(ref prepareError, e, null);
                        continue;
                    }
                    if (!includeSongs && recipe is MusicScore) continue;
                    clips[name] = Make(name, recipe);
                }
            }
        }, (object?)null, preferLocal: false);
    }

    private ContentException? prepareError;

    /// <summary>The first error of a recipe a background <see cref="Prepare"/> could not read, once; null when there was none.</summary>
    public ContentException? TakePrepareError() => Interlocked.Exchange(ref prepareError, null);

    /// <summary>
    /// Reads and synthesises every recipe not yet loaded, several at once, so that a start-up
    /// preload takes about as long as the longest song. Errors surface as the first recipe's
    /// <see cref="ContentException"/>.
    /// </summary>
    public void LoadAll() => LoadAll(includeSongs: true);

    /// <summary>
    /// Loads every sound up front, and the songs too when asked. Songs are large (tens of MB each
    /// as samples) and each belongs to one scene, so the window leaves them to the scene that
    /// plays them, and <see cref="ForgetSongs"/> lets them go with it.
    /// </summary>
    public void LoadAll(bool includeSongs)
    {
        string[] missing;
        lock (clips) missing = Names().Where(n => !clips.ContainsKey(n) && (includeSongs || !IsSong(n))).ToArray();
        var made = new AudioClip[missing.Length];
        try
        {
            Parallel.For(0, missing.Length, i =>
            {
                made[i] = Make(missing[i], ReadRecipe(missing[i]));
                made[i].MakeNow();
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault() is ContentException ce)
        {
            throw ce;
        }
        lock (clips) for (int i = 0; i < missing.Length; i++) clips.TryAdd(missing[i], made[i]);
    }

    private AudioClip Make(string name, object recipe)
    {
        var path = PathOf(name);
        if (recipe is MusicScore) lock (songs) songs.Add(name);
        string text;
        // Read before, by the recipe's own load: a file swapped since for one that cannot be read only loses the sharing.
        try { text = Storage.RegularFile.ReadAllText(path, YamlFile.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return Start(name, recipe); }
        if (shared.TryGetValue((path, text), out var weak) && weak.TryGetTarget(out var known)) return known;
        var clip = Start(name, recipe);
        shared[(path, text)] = new WeakReference<AudioClip>(clip);
        return clip;
    }

    /// <summary>The clip of a recipe: made now, or begun on a worker thread in the background.</summary>
    private AudioClip Start(string name, object recipe)
    {
        // A headless host hears nothing: its clips are made only if a test renders them.
        if (!MakesInBackground) return AudioClip.OnFirstUse(name, () => Held(recipe), ShapeOf(recipe));
        var clip = AudioClip.Later(name, () => Held(recipe), ShapeOf(recipe));
        ThreadPool.UnsafeQueueUserWorkItem(static c =>
        {
            // Synthesis of a recipe that was read fine does not fail; should it, the clip stays
            // silent and whoever reads its samples gets the exception.
            try { c.MakeNow(); }
            catch (Exception e) { Log.Error($"audio: synthesising '{c.Name}' failed: {e}"); }
        }, clip, preferLocal: false);
        return clip;
    }

    /// <summary>What <see cref="Synthesize"/> makes of a recipe, known without making it: frames, channels and rate.</summary>
    public static (int Frames, int Channels, int SampleRate) ShapeOf(object recipe) => recipe switch
    {
        SoundRecipe s => s.Shape,
        MusicScore m => m.Shape,
        _ => throw new ArgumentException($"not an audio recipe: {recipe.GetType().Name}", nameof(recipe)),
    };

    /// <summary>A recipe synthesised as the library keeps it: songs, long and many, in 16 bits.</summary>
    private static AudioClip Held(object recipe)
    {
        return recipe is MusicScore m ? m.SynthesizePcm16() : Synthesize(recipe);
    }

    private bool IsSong(string name)
    {
        try { return ReadRecipe(name) is MusicScore; }
        catch (ContentException) { return false; } // reported when the clip is asked for
    }

    /// <summary>
    /// Drops the songs from this library's keeping. A song still played holds itself through its
    /// source; the others are freed, and made again if a later scene asks for them.
    /// </summary>
    public void ForgetSongs()
    {
        bool dropped = DropSongs();
        // A song's samples live on the large object heap, whose freed space the collector keeps
        // committed for later: a player going from room to room would see the process grow by
        // a song or two at each level until it held far more than it plays. One collection that
        // hands free memory back keeps it at what is in use; a load is the moment for it.
        if (dropped && ReturnsSongMemory) (ReturnMemory ?? MemoryHandBack.Now)();
    }

    /// <summary>Takes the songs out of the keeping; true if there were any. Apart, so that no reference to one is left on the stack of a collection at once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool DropSongs()
    {
        bool dropped;
        lock (clips) lock (songs)
        {
            dropped = songs.Count > 0;
            // A collection put off to the next load (ReturnMemory) runs there before the next
            // scene is built: the songs last let go stay held until a scene with songs of its own
            // has been, so a level loaded again (a restart, the most common load there is) finds
            // its song made instead of making it again. A scene added without songs (an interface)
            // keeps them held. A collection at once runs after the new scene took its songs.
            if (dropped) lastSongs.Clear();
            foreach (var name in songs)
                if (clips.Remove(name, out var song) && ReturnMemory != null) lastSongs.Add(song);
            songs.Clear();
        }
        return dropped;
    }

    /// <summary>
    /// How the memory of dropped songs is handed back when <see cref="ReturnsSongMemory"/> is
    /// on: by default one compacting collection at once. The window sets its own, which waits
    /// until the next scene's first frames are out, so the collection is not part of a load.
    /// </summary>
    public Action? ReturnMemory { get; set; }

    /// <summary>
    /// When songs are let go, collect at once and give the freed memory back to the system (the
    /// window, and long runs that watch resident memory). Off for short runs such as tests, whose
    /// many loads would each pay for a full collection.
    /// </summary>
    public bool ReturnsSongMemory { get; set; }

    public AudioClip Get(string name) =>
        Find(name) ?? throw new ContentException(content.DisplayPath(PathOf(name)), 0, $"no sound or music named '{name}'");

    /// <summary>The recipe of a name: a <see cref="SoundRecipe"/> or a <see cref="MusicScore"/>.</summary>
    public object ReadRecipe(string name)
    {
        var path = PathOf(name);
        var display = content.DisplayPath(path);
        var ctx = new ContentContext(content, display);
        return AudioRecipeReader.Parse(YamlFile.Read(path, ctx), name, ctx);
    }

    public static AudioClip Synthesize(object recipe) => recipe switch
    {
        SoundRecipe s => s.Synthesize(),
        MusicScore m => m.Synthesize(),
        _ => throw new ArgumentException($"not an audio recipe: {recipe.GetType().Name}", nameof(recipe)),
    };

    private string PathOf(string name) => Path.Combine(Directory, name + ".yaml");

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != "..";
}
