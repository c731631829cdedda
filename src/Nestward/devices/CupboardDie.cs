using System.Collections;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// The floor zone where a toppled cupboard lands: the crash sounds (from the first child's audio
/// source) and, a moment later, the level's result is shown, as failed.
/// </summary>
public sealed class CupboardDie : Behaviour
{
    public const float ResultDelaySeconds = 2f;
    private static readonly WaitForSeconds ResultDelay = new(ResultDelaySeconds);

    private LevelManager? levelManager;
    private bool landed;

    protected override void Start() =>
        levelManager = LevelManager.Find(Engine);

    protected override void TriggerBegin(Collider other)
    {
        // Each of the cupboard's colliders, and a bounce, would enter again: the level ends once.
        if (landed || !other.CompareTag(Tags.Cupboard)) return;
        landed = true;
        var crash = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<AudioSource>() : null;
        if (crash != null) crash.PlayOneShot(crash.Clip);
        // Without deaths a fallen cupboard is only a noise: the level goes on.
        if (levelManager is { NoDeaths: true }) return;
        StartRoutine(ShowResult());
    }

    private IEnumerator ShowResult()
    {
        yield return ResultDelay;
        levelManager?.OnLevelEndAnimationShown();
    }
}
