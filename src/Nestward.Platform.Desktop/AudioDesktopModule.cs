using Nestward.Platform.Audio;
using Nestward.Platform.Core;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Connects the engine's mixer to the sound device while the window exists: opens the device
/// once (silent with one log line when there is none), and closes it before the window goes.
/// <para>
/// Made before the first scene is built, it has the library synthesise every clip in the
/// background from then on, so nothing that can wait holds up the first frame: the scenes'
/// songs begin as each scene is about to be built, and every short sound when the window opens
/// (songs come with the scene that plays them and go with it). A clip played before it is
/// ready starts the moment it is.
/// </para>
/// </summary>
public sealed class AudioDesktopModule : IDesktopModule
{
    private IAudioOutput? output;

    public AudioDesktopModule(Engine engine)
    {
        var library = engine.Services.Get<AudioLibrary>();
        if (library == null) return;
        library.MakesInBackground = true;
        library.ReturnsSongMemory = true;
        // Songs are dropped as a scene loads, after its build: a collection here would hold back
        // the new scene's first frame by 10-25 ms, and one in play a frame by as much. The memory
        // goes back behind the next load, or while the window rests.
        library.ReturnMemory = MemoryHandBack.Request;
    }

    public void OnWindowOpened(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system == null) return;
        var library = engine.Services.Get<AudioLibrary>();
        library?.Prepare(library.Names(), includeSongs: false);
        output = AudioRaylibOutput.Open();
        system.Output = output;
    }

    // A broken recipe that no scene has named yet surfaces here, on the main thread, as it did
    // when every sound was read before the first frame.
    public void OnFrameEnd(Engine engine)
    {
        if (engine.Services.Get<AudioLibrary>()?.TakePrepareError() is { } error) throw error;
    }

    public void OnWindowClosing(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system != null) system.Output = NullAudioOutput.Instance;
        (output as IDisposable)?.Dispose();
        output = null;
    }
}
