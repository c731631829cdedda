using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A robot cleaner that shuttles along the floor on a cosine path, easing at both ends, and turns
/// back when a loose body stands in its way. The body is moved by position (kinematic), so the
/// bug rides on it; its first and second children are the left and right bumpers. An animator,
/// if it has one, shows it running.
/// </summary>
[DrivesParameter(kWorksParameter, AnimatorParameterType.Bool)]
public sealed class RobotCleaner : SwitchControllableObject
{
    public const int maxHits = 10;
    /// <summary>The animator's bool that shows the brushes turning.</summary>
    public const string kWorksParameter = "works";
    private const float TwoPi = 3.1415927f * 2;
    /// <summary>
    /// Sweeps shorter than this, units, report nothing. Right after a block the mirrored phase puts
    /// the next target where the cleaner already is, and a cast of (near) zero length reports a
    /// body pressed against the bumper at distance 0: it would block again and flip the phase back
    /// every step, so the cleaner would never get away. Far below any real step of a path.
    /// </summary>
    private const float MinSweep = 1e-4f;

    /// <summary>Signed travel distance along x, units (positive: to the right). Halved when created: the amplitude.</summary>
    public float dist;
    /// <summary>Travel speed, units per second. Divided by the configured distance when created: cycles per second.</summary>
    public float vel;

    private RigidBody rb = null!;
    private AudioSource? src;
    private Animator? anim;
    private bool works;
    private float y;
    private float start;
    private float T;
    private readonly RaycastHit[] hits = new RaycastHit[maxHits];
    private Collider leftCollider = null!, rightCollider = null!;

    /// <summary>Whether the cleaner runs.</summary>
    public bool Works => works;

    protected override void Wake()
    {
        src = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: RobotCleaner needs a RigidBody");
        var p = Transform.Position2;
        start = p.X;
        y = p.Y;
        if (dist != 0) vel /= dist;
        T = 0;
        dist *= 0.5f;
    }

    protected override void Start()
    {
        leftCollider = Bumper(0);
        rightCollider = Bumper(1);
    }

    private Collider Bumper(int child)
    {
        if (Transform.ChildCount <= child)
            throw new InvalidOperationException($"{Object.Path}: RobotCleaner needs its left and right bumpers as its first two children");
        return Transform.GetChild(child).Object.GetComponent<Collider>()
            ?? throw new InvalidOperationException($"{Transform.GetChild(child).Object.Path}: a RobotCleaner bumper needs a collider");
    }

    public override void SetWorking(bool works)
    {
        this.works = works;
        anim?.SetBool(kWorksParameter, works);
        if (src == null) return;
        if (works) src.Play();
        else src.Stop();
    }

    protected override void PhysicsStep()
    {
        if (!works) return;
        float xNew = start + dist * (1 - MathF.Cos(T * vel * TwoPi));
        if (CheckCanMove(xNew))
        {
            rb.MovePosition(new Vector2(xNew, y));
            T += Time.FixedDeltaTime;
        }
        else
        {
            // The path is symmetric in T: mirroring the phase turns the cleaner back on the same path.
            T = Time.FixedDeltaTime - T;
        }
    }

    /// <summary>Whether the cleaner may move to x = <paramref name="new_position"/> in this step.</summary>
    public bool CheckCanMove(float new_position)
    {
        float d = new_position - Transform.Position.X;
        if (MathF.Abs(d) < MinSweep) return true;
        var bumper = d > 0 ? rightCollider : leftCollider;
        int n = bumper.Cast(new Vector2(MathF.Sign(d), 0), hits, MathF.Abs(d));
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].Collider;
            var body = c.AttachedBody;
            // Only what can be pushed aside turns the cleaner, so triggers of loose bodies do not:
            // the cupboard's prop detector at its foot would turn it back just before it delivers
            // the cookie it carries (level 24 is solved that way). Cookies are for it to carry.
            if (body != null && body.BodyType == BodyType.Dynamic && !c.IsTrigger && !c.CompareTag(Tags.Cookie))
                return false;
        }
        return true;
    }
}
