using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A speaker that, while working, blows the bug and loose platforms out of its box trigger, one
/// impulse per beat. The beats are events of its working animation calling <see cref="ThrowBug"/>;
/// its second child holds a barrier that takes part in the world only while the speaker plays,
/// and an optional twin shows and sounds together with it.
/// </summary>
public sealed class SpeakerScript : SwitchControllableObject
{
    public const string kWorksParameter = "works";
    /// <summary>The layers a beat pushes: static, bug, simple dynamic and incline platforms.</summary>
    public const int kBlownLayers = (int)(Layers.StaticPlatform | Layers.Bug | Layers.SimpleDynamicPlatform | Layers.InclinePlatform);
    /// <summary>Room for this many overlapping colliders per beat; more are not pushed.</summary>
    public const int kMaxBlown = 32;

    /// <summary>Optional twin that shows and sounds together with this one.</summary>
    public Animator? secondSpeaker;
    /// <summary>Impulse per beat, N·s, along the speaker's facing, away from it; times the size of its x scale.</summary>
    public float force = 30f;
    /// <summary>Raised once per beat that finds at least one body.</summary>
    public CallbackList ThrownObject = new();
    /// <summary>
    /// True: the speaker plays from the level's start on its own, so it plays even where nothing
    /// switches it (a lever that starts on need not be what starts it).
    /// </summary>
    public bool playsFromStart;

    private BoxCollider trigger = null!;
    private RigidBody? barrier;
    private bool works;
    private Animator animator = null!;
    private bool inited;
    private int audioCounter;
    private AudioSource?[] audioSources = Array.Empty<AudioSource?>();
    private readonly Collider[] overlaps = new Collider[kMaxBlown];
    private readonly RigidBody[] blown = new RigidBody[kMaxBlown];

    public bool Works => works;

    protected override void Start()
    {
        if (playsFromStart) SetWorking(true);
    }

    public override void SetWorking(bool works)
    {
        if (!inited) Init();
        this.works = works;
        audioCounter = 0;
        animator.SetBool(kWorksParameter, works);
        secondSpeaker?.SetBool(kWorksParameter, works);
        if (barrier != null) barrier.Simulated = works;
        if (works) return;
        for (int i = 0; i < audioSources.Length; i++) audioSources[i]?.Stop();
    }

    public void Init()
    {
        inited = true;
        trigger = GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{Object.Path}: SpeakerScript needs a box trigger");
        animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"{Object.Path}: SpeakerScript needs an Animator");
        if (Transform.ChildCount < 2) throw new InvalidOperationException($"{Object.Path}: SpeakerScript needs its barrier as its second child");
        barrier = Transform.GetChild(1).Object.GetComponent<RigidBody>();
        var own = GetComponent<AudioSource>();
        audioSources = secondSpeaker != null ? new[] { own, secondSpeaker.GetComponent<AudioSource>() } : new[] { own };
    }

    /// <summary>One beat: pushes every distinct body in the blown area once.</summary>
    public void ThrowBug()
    {
        // A beat event can still arrive after the speaker was switched off (the animation leaves
        // its working state only at its next update): a silent speaker blows nothing.
        if (!inited || !works) return;
        if (audioCounter == 0)
            for (int i = 0; i < audioSources.Length; i++) audioSources[i]?.Play();
        audioCounter = (audioCounter + 1) % 2;

        int n = trigger.Overlap(overlaps, kBlownLayers, includeTriggers: true);
        int bodies = 0;
        for (int i = 0; i < n; i++)
        {
            var body = overlaps[i].AttachedBody;
            if (body == null || Array.IndexOf(blown, body, 0, bodies) >= 0) continue;
            blown[bodies++] = body;
        }
        if (bodies == 0) return;
        ThrownObject.Invoke();

        // The x scale says which way the speaker faces and, by its size, how hard it blows: a
        // speaker drawn twice as wide pushes twice as far. Turned by the rotation only, not scaled again.
        var push = Transform.TransformDirection(new Vector2(Transform.LocalScale.X, 0)) * -force;
        for (int i = 0; i < bodies; i++)
        {
            blown[i].AddImpulse(push);
            blown[i] = null!;
        }
    }
}
