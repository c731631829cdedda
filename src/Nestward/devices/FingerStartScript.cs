using Nestward.Bug;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// The zone of a group of fingers (its children): they run while the bug is inside it and go
/// back up once it has left. The zone's own audio source carries the fingers' sounds.
/// </summary>
public sealed class FingerStartScript : Behaviour
{
    private Collider? trigger;
    private readonly List<FingerScript> fingers = new();

    protected override void Start() =>
        trigger = GetComponent<Collider>() ?? throw new InvalidOperationException($"{Object.Path}: FingerStartScript needs a trigger collider");

    protected override void TriggerBegin(Collider other)
    {
        if (trigger!.IsTouchingLayers((int)Layers.Bug)) SetRunning(true);
    }

    protected override void TriggerEnd(Collider other)
    {
        if (!trigger!.IsTouchingLayers((int)Layers.Bug)) SetRunning(false);
    }

    private void SetRunning(bool running)
    {
        fingers.Clear();
        GetComponentsInChildren(fingers);
        for (int i = 0; i < fingers.Count; i++) fingers[i].IsRunning = running;
    }
}
