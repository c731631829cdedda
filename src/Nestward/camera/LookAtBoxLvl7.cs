using System.Collections;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Camera;

/// <summary>
/// Level 7's box: when it falls into the gesture zone while the bug is left of that zone's
/// boundary, the camera follows it down; a movement or jump press brings the camera back at once,
/// and the box landing on the floor, on something deadly or on the flower brings it back a second
/// later.
/// </summary>
public sealed class LookAtBoxLvl7 : Behaviour
{
    public const float FollowGlideSeconds = 0.25f;
    public const float ButtonResetSeconds = 0.5f;
    public const float LandingResetDelaySeconds = 1f;
    public const float LandingResetGlideSeconds = 1f;
    private static readonly WaitForSeconds LandingResetDelay = new(LandingResetDelaySeconds);
    private static readonly string[] LandingTags = { Tags.Floor, Tags.Death, Tags.Flower };

    public CameraScript? cameraScript;
    private LevelManager? levelManager;

    protected override void Start()
    {
        cameraScript ??= Engine.Find(SceneNames.MainCamera)?.GetComponent<CameraScript>();
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.movementButtonPressed, OnMovementButton);
    }

    protected override void TriggerBegin(Collider other)
    {
        if (cameraScript == null || !other.CompareTag(Tags.GestureTriggerLvl7)) return;
        if (cameraScript.state == CameraScript.State.FollowingObject) return;
        var zone = other.Object.GetComponent<LookAtVaseLvl7>();
        if (zone != null && zone.BugLefterThenBoundary()) cameraScript.FollowObject(Transform, FollowGlideSeconds);
    }

    protected override void ContactBegin(Collision collision)
    {
        for (int i = 0; i < LandingTags.Length; i++)
            if (collision.OtherCollider.CompareTag(LandingTags[i])) { StartRoutine(DelayedReset()); return; }
    }

    private void OnMovementButton() => cameraScript?.ResetObject(ButtonResetSeconds, Transform);

    private IEnumerator DelayedReset()
    {
        yield return LandingResetDelay;
        cameraScript?.ResetObject(LandingResetGlideSeconds, Transform);
    }
}
