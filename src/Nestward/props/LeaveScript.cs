using System.Collections;
using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A catapult leaf. Landed on in the right place it holds what landed, swings up and flings it
/// straight up; anywhere else it only wobbles in a damped swing. Its rigid body is moved by
/// rotation targets, and its fixed joint holds the thrown body during the upswing.
/// </summary>
public sealed class LeaveScript : Behaviour
{
    /// <summary>Landing offsets (units from the leaf's base, along the leaf) that allow a throw, exclusive.</summary>
    public const float kMinOffset = -1.8f, kMaxOffset = 1.5f;
    /// <summary>Amplitude of both swings, degrees.</summary>
    public const float kAmplitude = 30f;
    /// <summary>Phase speed of the throw swing, radians per second.</summary>
    public const float kThrowPhaseSpeed = 10f;
    /// <summary>Phase at which the held body is let go: the leaf passes its rest angle going back.</summary>
    public const float kReleasePhase = 3.1415927f;
    public const float kThrowEndPhase = 6.2831855f;
    /// <summary>Upward speed given to the released body, units per second.</summary>
    public const float kThrowSpeed = 40f;
    /// <summary>Phase speed of the damped swing per second (15 / π: three swings in about 0.63 s).</summary>
    public const float kWobblePhaseSpeed = 4.774648f;
    public const float kWobbleEndPhase = 3f;
    public const float kDecayBase = 2.71828f, kDecayFactor = -2f;

    /// <summary>Layers (1 &lt;&lt; layer bits) that must be touching the leaf for a throw.</summary>
    public int mask;
    /// <summary>1 for a leaf reaching to the right of its base, −1 for a mirrored one.</summary>
    public float leftCoeff = 1;

    private PolygonCollider? coll;
    private RigidBody? rb;
    private FixedJoint? joint;
    private LeafThrowGuard? guard;
    private float restRotation;

    /// <summary>True while this leaf holds or throws something.</summary>
    public bool IsThrowing => guard != null && guard.Owner == this;

    protected override void Wake()
    {
        coll = GetComponentInChildren<PolygonCollider>(includeInactive: true);
        rb = GetComponent<RigidBody>();
        joint = GetComponent<FixedJoint>();
        if (joint != null) joint.Enabled = false;
        guard = LeafThrowGuard.For(Object.Scene);
        restRotation = Transform.Rotation;
    }

    // A leaf that goes away mid-throw must not leave the others deaf for the rest of the run.
    protected override void OnDisabled() => guard?.Release(this);
    protected override void OnDestroyed() => guard?.Release(this);

    protected override void ContactBegin(Collision collision)
    {
        if (guard == null || guard.IsHeld || !collision.Enabled) return;
        // Only a body can be held; a static or kinematic collider would hang the joint on nothing.
        var body = collision.OtherBody;
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        float d = LandingOffset(collision.OtherCollider.Object.Transform.Position2.X);
        bool touching = coll != null && coll.IsTouchingLayers(mask);
        if (d > kMinOffset && touching && d < kMaxOffset)
        {
            Hold(body, collision.GetContact(0).Point);
            guard.Take(this);
            StartRoutine(ThrowRoutine(body));
            return;
        }
        if (d < kMinOffset || !touching) StartRoutine(DampedSwingRoutine());
    }

    /// <summary>Offset of a landing x from the leaf's base, measured along the leaf's reach.</summary>
    public float LandingOffset(float x)
    {
        var baseX = Transform.ChildCount > 0 ? Transform.GetChild(0).Position2.X : Transform.Position2.X;
        return (x - baseX) * leftCoeff;
    }

    private void Hold(RigidBody body, Vector2 worldPoint)
    {
        if (joint == null) return;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = body;
        joint.Anchor = Transform.InverseTransformPoint(worldPoint);
        joint.ConnectedAnchor = body.Transform.InverseTransformPoint(worldPoint);
    }

    public IEnumerator ThrowRoutine(RigidBody obj)
    {
        bool thrown = false;
        if (joint != null) joint.Enabled = true;
        float i = 0;
        while (true)
        {
            rb?.MoveRotation(restRotation + kAmplitude * MathF.Sin(i) * leftCoeff);
            if (i >= kReleasePhase && !thrown)
            {
                Release(obj);
                thrown = true;
            }
            yield return WaitForPhysicsStep.Instance;
            i += Time.FixedDeltaTime * kThrowPhaseSpeed;
            if (i >= kThrowEndPhase) break;
        }
        yield return StartRoutine(DampedSwingRoutine());
    }

    private void Release(RigidBody obj)
    {
        if (obj.Object.CompareTag(Tags.Bug)) obj.GetComponent<Animator>()?.SetBool(Bug.BugScript.JumpedParameter, true);
        if (joint != null) joint.Enabled = false;
        obj.AngularVelocity = 0;
        obj.MoveRotation(0);
        obj.Velocity = new Vector2(0, kThrowSpeed);
        if (rb != null) rb.Rotation = restRotation;
    }

    public IEnumerator DampedSwingRoutine()
    {
        float i = 0;
        while (true)
        {
            rb?.MoveRotation(restRotation + MathF.Sin(2 * MathF.PI * i) * kAmplitude * MathF.Pow(kDecayBase, kDecayFactor * i));
            yield return WaitForPhysicsStep.Instance;
            i += Time.FixedDeltaTime * kWobblePhaseSpeed;
            if (i >= kWobbleEndPhase) break;
        }
        // Ends this leaf's own throw only; a wobble of another leaf leaves that throw guarded.
        guard?.Release(this);
    }
}
