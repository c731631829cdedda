using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Camera;

/// <summary>
/// Level 24's cookie: when the cleaner has carried it to the gesture zone the camera follows it
/// as it falls; reaching the cupboard gives the camera back.
/// </summary>
public sealed class CameraGestureCookieLvl24 : Behaviour
{
    public const float kFollowSeconds = 0.1f;
    public const float kResetSeconds = 0.3f;

    public CameraScript? camera;

    protected override void Start() =>
        camera = Engine.Find(SceneNames.MainCamera)?.GetComponent<CameraScript>();

    protected override void ContactBegin(Collision collision)
    {
        if (collision.OtherCollider.CompareTag(Tags.GestureTriggerLvl24)) camera?.FollowObject(Transform, kFollowSeconds);
    }

    protected override void TriggerBegin(Collider other)
    {
        if (other.CompareTag(Tags.Cupboard)) camera?.ResetObject(kResetSeconds);
    }
}
