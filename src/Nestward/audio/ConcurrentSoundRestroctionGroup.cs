using Nestward.Platform.Core;

namespace Nestward.Audio;

/// <summary>
/// Caps bursts of impact sounds shared by several bodies: within a burst (each allowed sound
/// within <see cref="period"/> of the previous allowed one) at most
/// <see cref="maxConcurrentVoices"/> play.
/// </summary>
public sealed class ConcurrentSoundRestroctionGroup : Behaviour
{
    public uint maxConcurrentVoices = 4;
    /// <summary>Seconds after the last allowed sound that end a burst.</summary>
    public float period = 0.01f;
    /// <summary>Start full, so that the bodies settling when a level opens stay silent.</summary>
    public bool muteBeginning;

    private uint currSounds;
    private float last;

    protected override void Start()
    {
        if (!muteBeginning) return;
        currSounds = maxConcurrentVoices;
        // The mute lasts one period from the group's own start rather than from the
        // application's, so a level loaded late still starts quiet.
        last = Time.TimeSinceStart;
    }

    /// <summary>Whether one more sound may play now; counts it if so.</summary>
    public bool CheckCanPlaySound()
    {
        float now = Time.TimeSinceStart;
        if (now - last > period) currSounds = 0;
        if (currSounds >= maxConcurrentVoices) return false;
        currSounds++;
        last = now;
        return true;
    }
}
