using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A loose prop a level cannot be passed without (the book that makes a cleaner grip, the cookie
/// that props a cupboard) goes back to where it started once it has come to rest where it is out
/// of play for good: in <see cref="lost_area"/>, a world rectangle the level's author marks (a
/// wall corner the bug cannot get behind, a floor the cleaner only shoves it along). Without it
/// a prop dropped there leaves the level passable only after a restart. It goes back only while
/// the bug keeps clear of the place it goes back to.
/// </summary>
public sealed class ReturnWhenLostScript : Behaviour
{
    /// <summary>Where the prop is lost: x, y of the lower left corner, width, height (world units).</summary>
    public Rect lost_area;
    /// <summary>Seconds the prop lies still in the area before it goes back.</summary>
    public float rest_seconds = 2f;
    /// <summary>Below this speed (units per second) the prop counts as lying still.</summary>
    public float rest_speed = 0.25f;
    /// <summary>Where the prop goes back to; without one, where it started.</summary>
    public Transform? return_place;
    /// <summary>The bug this close to that place holds the return back, so the prop never lands on it.</summary>
    public float keep_clear = 1f;

    private RigidBody? rb;
    private Transform? bug;
    private Vector2 startPosition;
    private float startRotation;
    private float still;

    /// <summary>How many times the prop went back.</summary>
    public int Returns { get; private set; }

    protected override void Start()
    {
        rb = Object.GetComponent<RigidBody>();
        bug = Engine.Find(SceneNames.Bug)?.Transform;
        if (rb == null) return;
        startPosition = return_place?.Position2 ?? rb.Position;
        startRotation = rb.Rotation;
    }

    protected override void PhysicsStep()
    {
        if (rb == null) return;
        if (!lost_area.Contains(rb.Position) || rb.Velocity.LengthSquared() > rest_speed * rest_speed)
        {
            still = 0;
            return;
        }
        still += Time.FixedDeltaTime;
        if (still < rest_seconds) return;
        if (bug != null && Vector2.DistanceSquared(bug.Position2, startPosition) < keep_clear * keep_clear) return;
        rb.Position = startPosition;
        rb.Rotation = startRotation;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0;
        still = 0;
        Returns++;
    }
}
