using System.Collections;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.UI;

namespace Nestward.Camera;

/// <summary>
/// Level 24's zone: a second after the bug walks in, the camera goes to show the robot cleaner
/// on its way; leaving the zone, or any movement button, brings it back. Each entry waits its
/// own second: coming back in during the wait starts the wait afresh instead of letting the
/// earlier one fire early.
/// </summary>
public sealed class CameraGestureLvl24 : Behaviour
{
    public const float kWaitSeconds = 1f;
    public const float kFollowSeconds = 0.25f;
    public const float kResetSeconds = 0.3f;
    private static readonly WaitForSeconds Wait = new(kWaitSeconds);

    public LevelManager? levelManager;
    public CameraScript? camera;
    /// <summary>What the camera shows; set in the scene.</summary>
    public Transform? robotCleaner;
    public bool wasReset;

    private RoutineHandle? pending;

    protected override void Start()
    {
        camera = Engine.Find(SceneNames.MainCamera)?.GetComponent<CameraScript>();
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.movementButtonPressed, OnMovementButton);
    }

    private void OnMovementButton() => camera?.ResetObject(kResetSeconds);

    protected override void TriggerBegin(Collider other)
    {
        if (!other.CompareTag(Tags.Bug)) return;
        wasReset = false;
        StopRoutine(pending);
        pending = StartRoutine(FollowAfterWait());
    }

    protected override void TriggerEnd(Collider other)
    {
        if (!other.CompareTag(Tags.Bug)) return;
        camera?.ResetObject(kResetSeconds);
        wasReset = true;
        StopRoutine(pending);
        pending = null;
    }

    private IEnumerator FollowAfterWait()
    {
        yield return Wait;
        if (!wasReset && camera != null && robotCleaner != null) camera.FollowObject(robotCleaner, kFollowSeconds);
        pending = null;
    }
}
