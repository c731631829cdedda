using Nestward.Platform.Core;

namespace Nestward.Audio;

/// <summary>Scene buttons bind their click to <see cref="PlayUISound"/>.</summary>
public sealed class PlaySoundOnClick : Behaviour
{
    public void PlayUISound() => SoundManager.Instance.PlayUISound();
}
