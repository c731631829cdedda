using System.Collections;
using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A tall cupboard that topples when the bug steps onto its top, carrying the bug along, unless a
/// cookie has been pushed under it first: then its top is a safe, static platform for good. The
/// cupboard's own box trigger watches for the cookie; its first child is the top platform. Under
/// the no-deaths assist it still falls, but the level goes on and the bug is thrown back to safe ground.
/// </summary>
public sealed class CupboardFallsScript : Behaviour
{
    /// <summary>Where the carried bug ends, along x, relative to the cupboard at the start of the fall.</summary>
    public const float kMoveOffset = -13.5f;
    /// <summary>Seconds of physics time over which the bug is carried.</summary>
    public const float kMoveTime = 0.5f;
    /// <summary>The body's centre of mass, in its own coordinates: low and left, so it tips to the left.</summary>
    public static readonly Vector2 CenterOfMass = new(-1, -2);
    /// <summary>The push that starts the fall, and where it acts: a long arm to the left tips the cupboard over.</summary>
    public static readonly Vector2 FallImpulse = new(0, -30);
    public const float FallImpulseArm = -62f;
    /// <summary>After the carry the cupboard drops harder and is nudged on toward its landing.</summary>
    public const float FallGravityScale = 3f;
    public static readonly Vector2 FallPush = new(-10, 0);
    public const float PushDelaySeconds = 0.1f;
    private const int StaticPlatformLayer = 8;
    /// <summary>Keeps 0.5 / 0.02 from rounding up to 26 steps.</summary>
    private const float StepRounding = 1e-3f;
    private static readonly WaitForSeconds PushDelay = new(PushDelaySeconds);

    private BoxCollider? coll;
    private SceneObject? platform;
    private RigidBody? rb;
    private LevelManager? levelManager;
    private bool proppedUp;

    public bool canFall { get; set; } = true;

    public CallbackList startFalling = new();
    public CallbackList cupboardProppedUp = new();

    public bool ProppedUp => proppedUp;

    protected override void Start()
    {
        coll = GetComponent<BoxCollider>();
        platform = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        rb = GetComponent<RigidBody>();
        if (rb != null) rb.CenterOfMass = CenterOfMass;
        levelManager = LevelManager.Find(Engine);
    }

    protected override void TriggerBegin(Collider other)
    {
        // A second cookie, or the same one rolling out and back, must not prop it up again:
        // listeners (the hint among them) expect one notice.
        if (proppedUp || !other.CompareTag(Tags.Cookie)) return;
        proppedUp = true;
        if (platform != null) platform.Layer = StaticPlatformLayer;
        canFall = false;
        cupboardProppedUp.Invoke();
    }

    protected override void ContactBegin(Collision collision)
    {
        if (!canFall || !collision.OtherCollider.CompareTag(Tags.Bug)) return;
        if (platform == null || collision.Collider.Object != platform) return;
        bool ends = levelManager is not { NoDeaths: true };
        if (ends) levelManager?.OnLevelEndAnimationStarted();
        startFalling.Invoke();
        canFall = false;
        if (coll != null) coll.Enabled = false;
        var bugBody = collision.OtherCollider.AttachedBody ?? collision.Object.GetComponent<RigidBody>();
        if (rb != null) rb.AddImpulseAtPoint(FallImpulse, new Vector2(rb.Position.X + FallImpulseArm, 0));
        if (bugBody != null) StartRoutine(Carry(bugBody, ends));
    }

    /// <summary>Carries the bug along the top; a fall that does not end the level then throws the bug back to safe ground.</summary>
    private IEnumerator Carry(RigidBody bug, bool ends)
    {
        float x0 = bug.Position.X;
        float destination = (rb != null ? rb.Position.X : Transform.Position2.X) + kMoveOffset;
        // Counting whole steps, not adding step/kMoveTime up to 1: that sum overshoots 1 one step
        // early in floats and would leave the bug short of its destination.
        int steps = Math.Max(1, (int)MathF.Ceiling(kMoveTime / Time.FixedDeltaTime - StepRounding));
        for (int i = 0; i < steps; i++)
        {
            bug.Position = new Vector2(x0 + (destination - x0) * i / steps, bug.Position.Y);
            yield return WaitForPhysicsStep.Instance;
        }
        bug.Position = new Vector2(destination, bug.Position.Y);
        if (!ends) bug.Object.GetComponent<BugScript>()?.Die();
        yield return PushDelay;
        if (rb == null) yield break;
        rb.GravityScale = FallGravityScale;
        rb.AddImpulse(FallPush);
    }
}
