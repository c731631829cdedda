using System.Numerics;
using Nestward.Bug;
using Nestward.Camera;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// The cuckoo clock: each time its bird comes out (<see cref="Throw"/>, from the clock's
/// animation) it calls, and a bug standing in the box zone in front of it loses its footing, the
/// clock's platform edge, and is thrown up and to the right; <see cref="Stop"/> (the bird going
/// back in) puts the platform back.
/// </summary>
public sealed class KukuScript : Behaviour
{
    public static readonly Vector2 ThrowImpulse = new(20, 20);

    private BoxCollider? trigger;
    private EdgeCollider? platform;
    private RigidBody? bug;
    private AudioSource? src;

    protected override void Start()
    {
        trigger = GetComponent<BoxCollider>();
        platform = GetComponent<EdgeCollider>();
        bug = Engine.Find(SceneNames.Bug)?.GetComponent<RigidBody>();
        src = GetComponent<AudioSource>();
    }

    public void Throw()
    {
        Log.Debug("Kuku");
        if (src != null) src.PlayOneShot(src.Clip);
        if (trigger == null || !trigger.IsTouchingLayers((int)Layers.Bug)) return;
        if (platform != null) platform.Enabled = false;
        bug?.AddImpulse(ThrowImpulse);
    }

    public void Stop()
    {
        if (platform != null) platform.Enabled = true;
    }
}
