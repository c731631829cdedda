using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.Audio;

/// <summary>
/// Follows the sound setting through the listener volume, which every sound but the music obeys.
/// One instance is kept across scenes; a later one destroys itself.
/// </summary>
public sealed class MuteSoundsScript : Behaviour
{
    public const float kSoundsOnVolume = 1f;
    public const float kSoundsOffVolume = 0f;

    private static readonly EngineSingleton<MuteSoundsScript> instance = new();
    private bool subscribed;

    private static MuteSoundsScript? Instance
    {
        get => instance.Value;
    }

    protected override void Start()
    {
        if (Instance != null)
        {
            Engine.Destroy(Object);
            return;
        }
        instance.Value = this;
        CheckIfTurnedOnOrOff();
        GameState.Instance.dataUpdated.Add(CheckIfTurnedOnOrOff);
        subscribed = true;
        if (Transform.Parent == null) Engine.KeepAcrossScenes(Object);
    }

    public void CheckIfTurnedOnOrOff() =>
        AudioListener.Volume = GameState.Instance.SoundsEnabled ? kSoundsOnVolume : kSoundsOffVolume;

    protected override void OnDestroyed()
    {
        if (subscribed) GameState.InstanceIfExists?.dataUpdated.Remove(CheckIfTurnedOnOrOff);
        instance.Release(this);
    }
}
