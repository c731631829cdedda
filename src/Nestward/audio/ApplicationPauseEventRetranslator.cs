using Nestward.Platform.Core;
using Nestward.UI;

namespace Nestward.Audio;

/// <summary>
/// Passes the notice that the application went to the background on to scene listeners. On the
/// desktop that notice is the window losing focus, which counts only while the player's
/// "pause when the window loses focus" preference is on. Coming back is not relayed.
/// </summary>
public sealed class ApplicationPauseEventRetranslator : Behaviour
{
    public CallbackList applicationPause = new();

    protected override void OnApplicationBackground(bool inBackground)
    {
        if (!inBackground) return;
        if (Engine.Services.Get<DesktopSettings>() is { PauseOnFocusLoss: false }) return;
        applicationPause.Invoke();
    }
}
