using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// Gives the robot cleaner another surface while at least one book lies on it (or leans on
/// it): the level decides whether a book makes it grip or slip.
/// </summary>
public sealed class RobotCleanerBookFriction : Behaviour
{

    /// <summary>The cleaner's material while a book touches it.</summary>
    public PhysicsMaterial? physicsMaterialWithBook;

    private PhysicsMaterial? physicsMaterialWithoutBook;
    private RigidBody rb = null!;
    private int bookCollisions;

    /// <summary>Book contacts in progress.</summary>
    public int BookContacts => bookCollisions;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: RobotCleanerBookFriction needs a RigidBody");
        physicsMaterialWithoutBook = rb.Material;
    }

    protected override void ContactBegin(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.Book)) return;
        if (bookCollisions == 0) rb.Material = physicsMaterialWithBook;
        bookCollisions++;
    }

    protected override void ContactEnd(Collision collision)
    {
        if (!collision.OtherCollider.CompareTag(Tags.Book)) return;
        bookCollisions--;
        if (bookCollisions == 0) rb.Material = physicsMaterialWithoutBook;
    }
}
