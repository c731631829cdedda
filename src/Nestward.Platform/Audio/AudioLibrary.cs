using Nestward.Platform.Audio.Synthesis;
using Nestward.Platform.Content;

namespace Nestward.Platform.Audio;

/// <summary>
/// The sounds and songs of content/audio: each <c>name.yaml</c> is read and synthesised the
/// first time the clip <c>name</c> is asked for, then kept for the run.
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

    public AudioLibrary(ContentDatabase content)
    {
        this.content = content;
    }

    public string Directory => Path.Combine(content.Root, Folder);

    /// <summary>Every recipe name in the folder, sorted.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!System.IO.Directory.Exists(Directory)) return Array.Empty<string>();
        var names = System.IO.Directory.GetFiles(Directory, "*.yaml").Select(p => Path.GetFileNameWithoutExtension(p)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public bool Exists(string name) => clips.ContainsKey(name) || File.Exists(PathOf(name));

    /// <summary>The clip, synthesised on first use; null if there is no such recipe.</summary>
    public AudioClip? Find(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        if (!IsPlainName(name) || !File.Exists(PathOf(name))) return null;
        clip = Make(name);
        clips[name] = clip;
        return clip;
    }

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
        var missing = Names().Where(n => !clips.ContainsKey(n) && (includeSongs || !IsSong(n))).ToArray();
        var made = new AudioClip[missing.Length];
        try
        {
            Parallel.For(0, missing.Length, i => made[i] = Make(missing[i]));
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault() is ContentException ce)
        {
            throw ce;
        }
        for (int i = 0; i < missing.Length; i++) clips[missing[i]] = made[i];
    }

    private AudioClip Make(string name)
    {
        var path = PathOf(name);
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException) { return Synthesize(ReadRecipe(name)); }
        var recipe = ReadRecipe(name);
        if (recipe is MusicScore) lock (songs) songs.Add(name);
        if (shared.TryGetValue((path, text), out var weak) && weak.TryGetTarget(out var known)) return known;
        var clip = Synthesize(recipe);
        shared[(path, text)] = new WeakReference<AudioClip>(clip);
        return clip;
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
        bool dropped;
        lock (songs)
        {
            dropped = songs.Count > 0;
            foreach (var name in songs) clips.Remove(name);
            songs.Clear();
        }
        // A song's samples live on the large object heap, whose freed space the collector keeps
        // committed for later: a player going from room to room would see the process grow by
        // a song or two at each level until it held far more than it plays. One collection that
        // hands free memory back keeps it at what is in use; a load is the moment for it.
        if (dropped && ReturnsSongMemory) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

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
