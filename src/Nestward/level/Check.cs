using Nestward.Audio;
using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>A diagnostic: logs which interface click the sound manager plays, to check a build's sound set.</summary>
public sealed class Check : Behaviour
{
    protected override void Start() =>
        Log.Debug($"interface sound: {SoundManager.Instance.uiSound?.Name ?? "(none)"}");
}
