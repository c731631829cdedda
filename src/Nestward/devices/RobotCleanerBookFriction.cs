using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// Gives the robot cleaner another surface while at least one book lies on it (or leans on
/// it): the level decides whether a book makes it grip or slip. A waxed lid can also refuse the
/// bug a footing to jump from until a book is on it: without one it sits on the slipper layer.
/// </summary>
public sealed class RobotCleanerBookFriction : Behaviour
{
    /// <summary>The layer from which no jump starts (and no air jump while the bug touches it).</summary>
    public const int NoJumpLayer = 13;

    /// <summary>The cleaner's material while a book touches it.</summary>
    public PhysicsMaterial? physicsMaterialWithBook;
    /// <summary>
    /// True: while no book touches it the lid gives no jump, so a bug on the slick lid cannot
    /// hop along with the cleaner; a book gives it back its own layer.
    /// </summary>
    public bool noJumpWithoutBook;

    private PhysicsMaterial? physicsMaterialWithoutBook;
    private int ownLayer;
    private RigidBody rb = null!;
    private int bookCollisions;

    /// <summary>Book contacts in progress.</summary>
    public int BookContacts => bookCollisions;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: RobotCleanerBookFriction needs a RigidBody");
        physicsMaterialWithoutBook = rb.Material;
        ownLayer = Object.Layer;
        if (noJumpWithoutBook) Object.Layer = NoJumpLayer;
    }

    protected override void ContactBegin(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.Book)) return;
        if (bookCollisions == 0)
        {
            rb.Material = physicsMaterialWithBook;
            if (noJumpWithoutBook) Object.Layer = ownLayer;
        }
        bookCollisions++;
    }

    protected override void ContactEnd(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.Book)) return;
        bookCollisions--;
        if (bookCollisions != 0) return;
        rb.Material = physicsMaterialWithoutBook;
        if (noJumpWithoutBook) Object.Layer = NoJumpLayer;
    }
}
