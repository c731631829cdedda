using System.Runtime.CompilerServices;
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Hosting;
using Xunit;

namespace Nestward.Tests.Audio;

/// <summary>A song let go by the library and played by nobody is freed with the load that drops it.</summary>
public sealed class SongMemoryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nestward-songs-").FullName;

    public SongMemoryTests()
    {
        // A song of its own (another text than the game's), so that no other test shares the clip.
        Directory.CreateDirectory(Path.Combine(root, AudioLibrary.Folder));
        var song = File.ReadAllText(Path.Combine(GameHost.FindContentRoot(), AudioLibrary.Folder, "music_level_3.yaml"));
        File.WriteAllText(Path.Combine(root, AudioLibrary.Folder, "song.yaml"), song + "\n# " + root + "\n");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_forgotten_song_nobody_plays_is_collected_by_the_load_itself()
    {
        var library = new AudioLibrary(new ContentDatabase(root)) { ReturnsSongMemory = true };
        var song = Made(library);
        library.ForgetSongs();
        Assert.False(song.TryGetTarget(out _), "the forgotten song is still in memory");
    }

    [Fact]
    public void With_the_collection_put_off_to_the_next_load_a_song_outlives_it_for_a_restart_and_goes_after_another_scene_with_songs()
    {
        File.WriteAllText(Path.Combine(root, AudioLibrary.Folder, "other.yaml"),
            File.ReadAllText(Path.Combine(root, AudioLibrary.Folder, "song.yaml")) + "# other\n");
        var library = new AudioLibrary(new ContentDatabase(root)) { ReturnsSongMemory = true, ReturnMemory = () => { } };
        var song = Made(library, "song");
        library.ForgetSongs(); // the level's load
        library.ForgetSongs(); // its interface, added without songs
        GC.Collect(); // the next load's collection, before its scene is built
        Assert.True(RestartFinds(song, library), "the song was freed before a restart could take it, or made again");

        library.ForgetSongs(); // the restart's load: the song is still the last let go
        Made(library, "other"); // another level with a song of its own
        library.ForgetSongs();
        GC.Collect();
        Assert.False(song.TryGetTarget(out _), "the song outlived the scene after it");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool RestartFinds(WeakReference<AudioClip> song, AudioLibrary library) =>
        song.TryGetTarget(out var kept) && ReferenceEquals(kept, library.Get("song"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> Made(AudioLibrary library, string name) => new(library.Get(name));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> Made(AudioLibrary library) => new(library.Get("song"));
}
