using Nestward.Platform.Audio;
using Nestward.Platform.Core;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Connects the engine's mixer to the sound device while the window exists: opens the device
/// once (silent with one log line when there is none), synthesises every short sound up front so
/// no level waits for it (songs come with the scene that plays them and go with it), and closes
/// the device before the window goes.
/// </summary>
public sealed class AudioDesktopModule : IDesktopModule
{
    private IAudioOutput? output;

    public void OnWindowOpened(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system == null) return;
        var library = engine.Services.Get<AudioLibrary>();
        if (library != null)
        {
            library.LoadAll(includeSongs: false);
            library.ReturnsSongMemory = true;
        }
        output = AudioRaylibOutput.Open();
        system.Output = output;
    }

    public void OnFrameEnd(Engine engine) { }

    public void OnWindowClosing(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system != null) system.Output = NullAudioOutput.Instance;
        (output as IDisposable)?.Dispose();
        output = null;
    }
}
