using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A pillow on the bed. Tossed by the bed, it throws up the pillows resting on it too, and
/// reports once it has come to rest on a static platform other than the bed's back.
/// </summary>
public sealed class PillowScript : Behaviour
{
    public delegate void OnFallenCallback(SceneObject sender);

    public const string NamePrefix = "Pillow";
    public const int maxContacts = 16;
    private const int StaticPlatformLayer = 8;
    /// <summary>The upward toss before <see cref="mul_y"/>, N·s.</summary>
    public const float TossUp = 20f;
    /// <summary>Largest sideways toss, N·s, and largest spin, N·m·s, either way.</summary>
    public const float TossSideways = 3f, TossSpin = 6f;
    /// <summary>A pillow has settled once its vertical speed is within this below zero.</summary>
    private const float SettledBelow = -0.01f;

    /// <summary>Factor on the upward toss.</summary>
    public float mul_y = 1f;

    private bool falled;
    private bool hasCollidedPlatform;
    private RigidBody? rb;
    private OnFallenCallback? onGrounded;
    private readonly Collider[] contacts = new Collider[maxContacts];

    public bool Falled => falled;

    protected override void Start() => rb = GetComponent<RigidBody>();

    public static bool IsPillow(SceneObject o) => o.Name.StartsWith(NamePrefix, StringComparison.Ordinal);

    /// <summary>Tosses this pillow and, depth first, every pillow resting on it; each only once.</summary>
    public void Fall(OnFallenCallback onWillFall, OnFallenCallback onGrounded)
    {
        if (falled) return;
        onWillFall(Object);
        falled = true;
        this.onGrounded = onGrounded;
        rb ??= GetComponent<RigidBody>();
        if (rb == null) return;
        int n = Math.Min(rb.GetContacts(contacts), maxContacts);
        for (int i = 0; i < n; i++)
        {
            var o = contacts[i].Object;
            if (IsPillow(o) && o.GetComponent<PillowScript>() is { } other) other.Fall(onWillFall, onGrounded);
        }
        // The level's own seeded source: a replay of the level tosses the pillows the same way.
        var random = Engine.Random;
        float r = random.Range(-TossSideways, TossSideways);
        rb.AddImpulse(new Vector2(0, TossUp * mul_y) + r * new Vector2(-1, 0));
        rb.AddAngularImpulse(random.Range(-TossSpin, TossSpin));
    }

    protected override void ContactBegin(Collision collision)
    {
        if (!falled) return;
        if (collision.Object.Layer == StaticPlatformLayer && !collision.OtherCollider.CompareTag(Tags.BedBack)) hasCollidedPlatform = true;
    }

    protected override void PhysicsStep()
    {
        if (!hasCollidedPlatform || onGrounded == null || rb == null) return;
        float vy = rb.Velocity.Y;
        if (vy > SettledBelow && vy < float.Epsilon)
        {
            var callback = onGrounded;
            onGrounded = null;
            callback(Object);
        }
    }
}
