using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A throw zone (a circle trigger): the first time the bug enters it, the slipper (its first
/// child) is thrown at the bug from 20 units to the right, or from its second child when it
/// has one. It throws at most once per level run, and never once the level's slipper is off.
/// </summary>
public sealed class SlipperSpawnerScript : Behaviour
{
    /// <summary>Where the slipper starts when the spawner has no launch child: this far to the right.</summary>
    public static readonly Vector2 DefaultLaunchOffset = new(20, 0);
    private const int SlipperChild = 0, LaunchChild = 1;

    /// <summary>Strength of the throw, N·s.</summary>
    public float impulse = 100f;
    public CallbackList slipperThrown = new();

    private SceneObject? slipper;
    private SlipperScript? slipperScript;
    private RigidBody? rb;
    private LevelManager? levelManager;
    private CircleCollider? zone;
    private readonly Collider[] bugColliders = new Collider[1];

    public bool isActive { get; set; } = true;

    /// <summary>Where the slipper starts its flight, world units.</summary>
    public Vector2 LaunchPoint => Transform.ChildCount > LaunchChild ? Transform.GetChild(LaunchChild).Position2 : Transform.Position2 + DefaultLaunchOffset;
    public SlipperScript? Slipper => slipperScript;

    protected override void Wake()
    {
        if (Transform.ChildCount <= SlipperChild) throw new InvalidOperationException($"{Object.Path}: the spawner's first child must be the slipper");
        slipper = Transform.GetChild(SlipperChild).Object;
        slipperScript = slipper.GetComponent<SlipperScript>();
    }

    protected override void Start()
    {
        rb = slipper!.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{slipper.Path}: the slipper needs a RigidBody");
        zone = GetComponent<CircleCollider>() ?? throw new InvalidOperationException($"{Object.Path}: the spawner needs a CircleCollider");
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.SlipperDisabled, HideSlipper);
    }

    /// <summary>
    /// The slipper goes at once, even in flight. A thrown slipper that goes this way still says
    /// so, or whatever waits for it to come to rest (the hint mark) would wait forever.
    /// </summary>
    private void HideSlipper()
    {
        if (slipper!.ActiveSelf && slipperScript != null) slipperScript.Disactivate();
        else slipper.SetActive(false);
    }

    protected override void TriggerBegin(Collider other)
    {
        if (!isActive || levelManager is { slippersDisabled: true }) return;
        // Aim at the bug in the zone, not at whatever else entered in the same step.
        if (zone!.GetContacts(bugColliders, (int)Layers.Bug) == 0) return;
        var target = bugColliders[0].Transform.Position2;
        var launch = LaunchPoint;
        var direction = Vector2.Normalize(target - launch);
        slipper!.Transform.Position2 = launch;
        slipper.SetActive(true);
        rb!.AddImpulse(direction * impulse);
        var audio = slipper.GetComponent<AudioSource>();
        audio?.PlayOneShot(audio.Clip);
        slipperThrown.Invoke();
        isActive = false;
    }
}
