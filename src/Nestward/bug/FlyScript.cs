/*
 * Turns the bug's first touch into a one-way change from alive to eaten, which FlyEatenBurst polls
 * through IsAlive to start its burst.
 */
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Bug;

/// <summary>A fly the bug can eat once: it is counted, plays its sound and its picture goes.</summary>
public sealed class FlyScript : Behaviour
{
    /// <summary>The eating sound plays non-spatially at this volume.</summary>
    public const float EatVolume = 0.3f;

    public AudioClip? flyEaten;
    private bool isAlive = true;
    private LevelManager? levelManager;
    private CircleCollider? circle;

    public bool IsAlive => isAlive;

    protected override void Start()
    {
        levelManager = LevelManager.Find(Engine);
        circle = GetComponent<CircleCollider>();
    }

    protected override void TriggerBegin(Collider other)
    {
        // The test asks the fly's own circle about the bug's layer, not which collider arrived;
        // without a circle the fly cannot be eaten.
        if (!isAlive || circle == null || !circle.IsTouchingLayers((int)Layers.Bug)) return;
        isAlive = false;
        levelManager?.OnFlyEaten();
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.PlayOnAwake = false;
            source.Loop = false;
            // Stopping comes before the one-shot, so the source's earlier sound ends without
            // cutting off the eating sound.
            source.Stop();
            source.SpatialBlend = 0f;
            source.Volume = EatVolume;
            if (flyEaten != null) source.PlayOneShot(flyEaten);
        }
        var renderer = GetComponent<Renderer>();
        // Only the picture is disabled; the object stays, so its source can still sound and
        // IsAlive can still be read.
        if (renderer != null) renderer.Enabled = false;
    }
}
