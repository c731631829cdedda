using System.Numerics;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A lever: a small hinged body that the bug pushes over and that stays where it was left. Its
/// friction joint lets go while something touches it and holds the angle again when the touch
/// ends. The state follows the angle: upright within about ±91° is on, beyond is off.
/// </summary>
public sealed class FixedSwitchScript : Behaviour
{
    /// <summary>
    /// The cosine of the half angle at the boundary; 0.7 is |θ| ≈ 91.1°. Compared as a double, so
    /// a cosine that is the single-precision value nearest to 0.7 (just below it) reads off.
    /// </summary>
    public const double OnThreshold = 0.7;
    /// <summary>The push, world up, that throws a lever authored on over to its on side.</summary>
    public static readonly Vector2 StartOnImpulse = new(0, 5);

    public SwitchControllableObject? controllableObject;
    /// <summary>Raised with the new state after each toggle.</summary>
    public CallbackList<bool> toggled = new();
    public bool on;
    /// <summary>
    /// True: the handle is a footing (a simple dynamic platform) rather than a prop. A handle
    /// pressed over onto a shelf can hold a bug lying on it, and on a prop the bug has no ground
    /// under it: no jump, no walk, stuck for good.
    /// </summary>
    public bool standable;
    /// <summary>The layer of a handle the bug can stand on.</summary>
    public const int StandableLayer = 11;

    private FrictionJoint? joint;
    private AudioSource? audioSource;
    private RigidBody? rb;

    protected override void Wake()
    {
        if (standable) Object.Layer = StandableLayer;
    }

    protected override void Start()
    {
        Device.SetWorking(on);
        joint = GetComponent<FrictionJoint>() ?? throw new InvalidOperationException($"{Object.Path}: FixedSwitchScript needs a FrictionJoint");
        audioSource = GetComponent<AudioSource>();
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: FixedSwitchScript needs a RigidBody");
        if (on) rb.AddImpulse(StartOnImpulse);
    }

    private SwitchControllableObject Device =>
        controllableObject ?? throw new InvalidOperationException($"{Object.Path}: FixedSwitchScript needs a controllable_object");

    // Not counted per contact: a second touch that ends while the first goes on re-arms the joint.
    protected override void ContactBegin(Collision collision) { if (joint != null) joint.Enabled = false; }
    protected override void ContactEnd(Collision collision) { if (joint != null) joint.Enabled = true; }

    protected override void PhysicsStep()
    {
        if (rb != null) FollowHalfAngleCosine(HalfAngleCosine(rb.Rotation));
    }

    /// <summary>Toggles when the lever is over on the other side of the boundary; at it, nothing changes.</summary>
    internal void FollowHalfAngleCosine(float w)
    {
        if (on && (double)w < OnThreshold) Toggle(false);
        if (!on && (double)w > OnThreshold) Toggle(true);
    }

    /// <summary>
    /// The scalar part of the rotation's unit quaternion, cos(θ/2), in single precision. The body's
    /// rotation is kept as unbounded degrees, and cos(θ/2) changes sign with every full turn, so θ
    /// is first brought into (−180, 180]: a lever turned once round, or just past ±180°, reads the
    /// same as one that never left that range.
    /// </summary>
    public static float HalfAngleCosine(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return MathF.Cos(a * (MathF.PI / 360f));
    }

    private void Toggle(bool state)
    {
        on = state;
        Device.SetWorking(state);
        audioSource?.PlayOneShot(audioSource.Clip);
        toggled.Invoke(on);
    }
}
