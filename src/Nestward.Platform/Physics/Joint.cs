using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Nestward.Platform.Physics;

/// <summary>
/// The base of the joints: ties the rigid body on the joint's object to <see cref="ConnectedBody"/>
/// (or to the world when none). Anchors are in the local space of each object (the connected
/// anchor in world space when there is no connected body). Aether joints can neither be
/// re-connected nor switched off without still blocking collision between their bodies, so
/// disabling, re-connecting or moving an anchor removes the native joint and makes a new one.
/// </summary>
public abstract class Joint : Behaviour
{
    private RigidBody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal AeJoint? Native;

    /// <summary>The other body; null ties the joint to a fixed point in the world.</summary>
    [SceneField]
    public RigidBody? ConnectedBody { get => connectedBody; set { connectedBody = value; Changed(); } }

    /// <summary>The joint point in this object's local space.</summary>
    [SceneField]
    public Vector2 Anchor { get => anchor; set { anchor = value; Changed(); } }

    /// <summary>The joint point in the connected object's local space. Setting it turns auto-configuration off.</summary>
    [SceneField]
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; autoConfigure = false; Changed(); }
    }

    /// <summary>Take the connected anchor from the anchor's world point when the joint is made.</summary>
    [SceneField]
    public bool AutoConfigureConnectedAnchor { get => autoConfigure; set { autoConfigure = value; Changed(); } }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    [SceneField]
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    /// <summary>The body on the joint's own object.</summary>
    public RigidBody? AttachedBody => Body;

    private void Changed() => World?.RebuildJoint(this);

    protected internal override void OnEnabled() => Engine.RequireSystem<PhysicsWorld>().AddJoint(this);
    protected internal override void OnDisabled() => World?.RemoveJoint(this);

    /// <summary>Makes the native joint; bodyA is the connected (or ground) body, bodyB the own one.</summary>
    internal AeJoint Create(Body ground)
    {
        var own = Body!.Native!;
        var other = connectedBody?.Native ?? ground;
        var world = Transform.TransformPoint(anchor);
        AeVector2 localB = own.GetLocalPoint(world.Ae());
        AeVector2 localA;
        if (autoConfigure) localA = other.GetLocalPoint(world.Ae());
        else if (connectedBody != null) localA = other.GetLocalPoint(connectedBody.Transform.TransformPoint(connectedAnchor).Ae());
        else localA = connectedAnchor.Ae();
        if (autoConfigure)
            connectedAnchor = connectedBody != null ? connectedBody.Transform.InverseTransformPoint(world) : world;
        var j = CreateNative(other, own, localA, localB);
        j.CollideConnected = enableCollision;
        return j;
    }

    internal abstract AeJoint CreateNative(Body a, Body b, AeVector2 localAnchorA, AeVector2 localAnchorB);
}
