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

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> Made(AudioLibrary library) => new(library.Get("song"));
}
