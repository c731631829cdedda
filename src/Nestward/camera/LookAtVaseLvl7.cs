using System.Collections;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Props;

namespace Nestward.Camera;

/// <summary>
/// Level 7's gesture zone: when the vase rolls into it while the bug is still left of a boundary,
/// the camera goes to watch the vase; a movement or jump press brings it back at once, and a
/// crash of the vase brings it back a second later.
/// </summary>
public sealed class LookAtVaseLvl7 : Behaviour
{
    public const float FollowGlideSeconds = 0.25f;
    public const float ButtonResetSeconds = 0.5f;
    public const float CrashResetDelaySeconds = 1f;
    public const float CrashResetGlideSeconds = 1f;
    private static readonly WaitForSeconds CrashResetDelay = new(CrashResetDelaySeconds);

    /// <summary>An x offset from this zone; an absolute x once it has started.</summary>
    public float followIfBugLefterThen;
    public CameraScript? cameraScript;
    private LevelManager? levelManager;
    private Transform? bug;
    public Transform? vase;

    protected override void Start()
    {
        cameraScript ??= Engine.Find(SceneNames.MainCamera)?.GetComponent<CameraScript>();
        levelManager = LevelManager.Find(Engine);
        bug = Engine.FindWithTag(Tags.Bug)?.Transform;
        levelManager?.movementButtonPressed.Add(OnMovementButton);
        vase?.Object.GetComponent<VaseScript>()?.OnCrashed.Add(OnVaseCrashed);
        followIfBugLefterThen += Transform.Position2.X;
    }

    protected override void OnDestroyed()
    {
        levelManager?.movementButtonPressed.Remove(OnMovementButton);
        vase?.Object.GetComponent<VaseScript>()?.OnCrashed.Remove(OnVaseCrashed);
    }

    public bool BugLefterThenBoundary() => bug != null && bug.Position2.X < followIfBugLefterThen;

    protected override void TriggerBegin(Collider other)
    {
        if (cameraScript == null || vase == null || !other.CompareTag(Tags.Vase)) return;
        if (cameraScript.state != CameraScript.State.FollowingObject && BugLefterThenBoundary())
            cameraScript.FollowObject(vase, FollowGlideSeconds);
    }

    private void OnMovementButton() => cameraScript?.ResetObject(ButtonResetSeconds, vase);

    private void OnVaseCrashed() => StartRoutine(DelayedReset());

    private IEnumerator DelayedReset()
    {
        yield return CrashResetDelay;
        cameraScript?.ResetObject(CrashResetGlideSeconds, vase);
    }
}
