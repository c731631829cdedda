using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>One contact zone of a vase (a child collider): reports its contacts to the vase with its bit.</summary>
public sealed class VaseZoneScript : Behaviour
{
    /// <summary>This zone's bit in the vase's <see cref="VaseScript.zone"/> mask.</summary>
    public int zone = 1;
    private VaseScript? parentScr;

    protected override void Start() => parentScr = Transform.Parent?.Object.GetComponent<VaseScript>();

    protected override void ContactBegin(Collision collision) => parentScr?.OnChildCollisionEnter(zone, collision);
}
