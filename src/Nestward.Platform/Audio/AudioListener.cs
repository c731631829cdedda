using Nestward.Platform.Core;

namespace Nestward.Platform.Audio;

/// <summary>
/// The global listener controls of the running engine, as game code calls them:
/// <c>AudioListener.Pause = true</c>, <c>AudioListener.Volume = 0</c>. A thin front over
/// <see cref="AudioSystem"/>; the state lives there, so a new engine starts unpaused at full volume.
/// </summary>
public static class AudioListener
{
    public static float Volume
    {
        get => System.ListenerVolume;
        set => System.ListenerVolume = value;
    }

    public static bool Pause
    {
        get => System.ListenerPaused;
        set => System.ListenerPaused = value;
    }

    private static AudioSystem System => Engine.Current.RequireSystem<AudioSystem>();
}
