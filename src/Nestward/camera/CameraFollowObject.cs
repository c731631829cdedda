using System.Collections;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.Camera;

/// <summary>
/// A device in a switch's chain that shows the player what the switch did: a moment after it is
/// switched on it sends the camera to <see cref="objectToFollow"/>, and any movement or jump
/// press brings the camera back to the bug. The waits run in game time (they stop with the
/// pause); the camera's glides run in real time.
/// </summary>
public sealed class CameraFollowObject : SwitchControllableObject
{
    /// <summary>Game time between switching on and the glide, so the click is heard first.</summary>
    public const float DelayBeforeFollow = 0.3f;
    /// <summary>Game time the routine stays alive after sending the camera.</summary>
    public const float HoldAfterFollow = 0.2f;
    /// <summary>The glide back when a control is pressed or the device is switched off, seconds.</summary>
    public const float ButtonResetDuration = 0.3f;

    private static readonly WaitForSeconds DelayWait = new(DelayBeforeFollow);
    private static readonly WaitForSeconds HoldWait = new(HoldAfterFollow);

    /// <summary>A further device switched together with this one, and before it.</summary>
    public SwitchControllableObject? next;
    public CameraScript? camera;
    /// <summary>Glide toward the object, seconds of real time.</summary>
    public float inDuration = 0.1f;
    /// <summary>Glide back for <see cref="ResetObject()"/>, seconds of real time.</summary>
    public float outDuration = 1f;
    public Transform? objectToFollow;

    private RoutineHandle? waitRoutine;
    private bool wasReset;
    private LevelManager? levelManager;

    protected override void Start()
    {
        camera ??= Engine.Find(SceneNames.MainCamera)?.GetComponent<CameraScript>();
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.movementButtonPressed, ResetObjectOnButton);
    }

    public override void SetWorking(bool working)
    {
        next?.SetWorking(working);
        if (working)
        {
            if (!wasReset) waitRoutine = StartRoutine(WaitToAnimate());
            return;
        }
        if (waitRoutine == null) return;
        // The handle outlives its routine on purpose: switching off after the follow still
        // sends the camera back.
        StopRoutine(waitRoutine);
        ResetObjectOnButton();
        waitRoutine = null;
    }

    public IEnumerator WaitToAnimate()
    {
        yield return DelayWait;
        if (!wasReset && camera != null && objectToFollow != null) camera.FollowObject(objectToFollow, inDuration);
        yield return HoldWait;
    }

    public void ResetObjectOnButton() => camera?.ResetObject(ButtonResetDuration, objectToFollow);

    /// <summary>Gives the camera back for good; wired from scene callbacks.</summary>
    public void ResetObject()
    {
        wasReset = true;
        camera?.ResetObject(outDuration, objectToFollow);
    }
}
