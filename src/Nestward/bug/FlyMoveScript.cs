using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Bug;

/// <summary>
/// Hovers a fly on a small ellipse, placed directly each physics step; it passes in front of
/// other sprites on the upper half of its orbit and behind them on the lower half.
/// </summary>
public sealed class FlyMoveScript : Behaviour
{
    /// <summary>Sorting orders in front of and behind the room's sprites.</summary>
    public const int FrontOrder = 2, BackOrder = 0;

    private RigidBody? rb;
    private SpriteRenderer? rend;
    /// <summary>Angular speed of the orbit, radians per second.</summary>
    public float vel = 1f;
    /// <summary>Half-axes of the orbit, world units.</summary>
    public Vector2 scale = new(1f, 1f);
    /// <summary>Orbit centre: x absolute in world units, y relative to the fly's starting height.</summary>
    public Vector2 center = Vector2.Zero;
    /// <summary>Runs half a turn ahead.</summary>
    public bool Phase;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        rend = GetComponent<SpriteRenderer>();
        center.Y += rb != null ? rb.Transform.Position.Y : Transform.Position.Y;
    }

    protected override void PhysicsStep()
    {
        // Counted from the level's load, not the engine's start: a level played after others
        // (a restart, the next level, a chain of replays) has its flies where a fresh start has them.
        float a = Time.FixedTimeSinceLevelLoad * vel;
        float sin = MathF.Sin(a);
        var d = new Vector2(MathF.Cos(a) * scale.X, sin * scale.Y);
        if (Phase) { d = -d; sin = -sin; }
        // A direct placement: the physics layer carries a moved transform into the body.
        Transform.Position2 = center + d;
        if (rend != null) rend.SortingOrder = sin > 0 ? FrontOrder : BackOrder;
    }
}
