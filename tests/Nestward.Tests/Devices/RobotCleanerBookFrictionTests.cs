/*
 * Checks that the surface and layer of a resting cleaner follow the books lying on it. Load builds
 * one cleaner with a box and two books above it. Each test then steps the host until they land,
 * and calls Lift to take the books away one at a time. Both tests rely on the box landing first,
 * because it shows that a body without the Book tag changes nothing.
 */
using System.Numerics;
using Nestward.Devices;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class RobotCleanerBookFrictionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own host, and
    /// Dispose ends it.
    /// </summary>
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A resting cleaner (friction 0.05, 0.9 with a book) and two books and a box dropped onto it.</summary>
    private RigidBody Load(bool noJumpWithoutBook = false)
    {
        // The cleaner's top is at y 0.2, so the box has 0.6 to fall, Book1 1.7 and Book2 2.7.
        // Their x ranges do not overlap, so each lands on the cleaner itself and not on another
        // body.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Cleaner
                layer: StaticPlatform
                components:
                  - RigidBody: { body_type: Kinematic, material: { friction: 0.05 } }
                  - BoxCollider: { size: [4, 0.4] }
                  - RobotCleanerBookFriction: { physics_material_with_book: { friction: 0.9 }, no_jump_without_book: {{(noJumpWithoutBook ? "true" : "false")}} }
              - name: Book1
                tag: Book
                layer: SimpleDynamicPlatform
                position: [-1, 2]
                components:
                  - RigidBody: {}
                  - BoxCollider: { size: [0.8, 0.2] }
              - name: Book2
                tag: Book
                layer: SimpleDynamicPlatform
                position: [1, 3]
                components:
                  - RigidBody: {}
                  - BoxCollider: { size: [0.8, 0.2] }
              - name: Box
                layer: SimpleDynamicPlatform
                position: [0, 1]
                components:
                  - RigidBody: {}
                  - BoxCollider: { size: [0.4, 0.4] }
            """, "books");
        host.Step();
        return host.Get<RigidBody>("Cleaner");
    }

    private void Lift(string book)
    {
        // Without gravity the book stays up there and cannot fall back into contact; the steps let
        // the physics report that the contact has ended.
        host.Get<RigidBody>(book).Position = new Vector2(0, 20);
        host.Get<RigidBody>(book).GravityScale = 0;
        host.Step(2);
    }

    [Fact]
    public void The_cleaner_takes_the_book_surface_while_any_book_touches_it_and_its_own_once_the_last_leaves()
    {
        var cleaner = Load();
        // Kept as a reference, since Assert.Same later wants this very instance back and not just
        // an equal friction.
        var own = cleaner.Material;
        var friction = host.Get<RobotCleanerBookFriction>("Cleaner");
        host.StepSeconds(0.2f); // the box has landed, the books not yet
        Assert.Same(own, cleaner.Material);

        host.StepSeconds(1f);
        Assert.Equal(2, friction.BookContacts);
        Assert.Equal(0.9f, cleaner.Material!.Friction);

        Lift("Book1");
        // Going from two books to one must leave the book surface in place; only a count of 0
        // restores the cleaner's own.
        Assert.Equal(1, friction.BookContacts);
        Assert.Equal(0.9f, cleaner.Material!.Friction);
        Lift("Book2");
        Assert.Equal(0, friction.BookContacts);
        Assert.Same(own, cleaner.Material);
    }

    [Fact]
    public void A_waxed_lid_gives_no_footing_to_jump_from_until_a_book_lies_on_it()
    {
        var cleaner = Load(noJumpWithoutBook: true);
        int noJump = host.Engine.Settings.LayerIndex("SlipperPlatform");
        int platform = host.Engine.Settings.LayerIndex("StaticPlatform");
        host.StepSeconds(0.2f); // only the box (no book) on the lid
        // The scene loads the cleaner on StaticPlatform, so this layer was set by the component
        // while no book touched it.
        Assert.Equal(noJump, cleaner.Object.Layer);

        host.StepSeconds(1f);
        Assert.Equal(platform, cleaner.Object.Layer);
        Lift("Book1");
        Assert.Equal(platform, cleaner.Object.Layer);
        Lift("Book2");
        Assert.Equal(noJump, cleaner.Object.Layer);
    }
}
