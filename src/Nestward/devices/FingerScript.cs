using System.Collections;
using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A giant finger on a body moved by position: while it is asked to run it comes down, presses
/// again and again, and goes back up when asked to stop (the curve in play always finishes
/// first). A ray from the tip keeps it from sinking into platforms; the tip, a collider named
/// "FingerMain", kills the bug. Only the first finger under a zone sounds, so a group of fingers
/// sounds once.
/// </summary>
public sealed class FingerScript : Behaviour
{
    public const string TipColliderName = "FingerMain";
    /// <summary>Where the fingertip is, below the finger's own position, units.</summary>
    public const float TipDepth = 1.888f;
    /// <summary>Height above the rest height at which the finger waits before its first descent.</summary>
    public const float ParkHeight = 50f;
    /// <summary>The arm: copies of the first child every <see cref="ArmStep"/> units up to <see cref="ArmLength"/>.</summary>
    public const float ArmStep = 0.5f, ArmLength = 20f;
    /// <summary>Curve time at which a play screams.</summary>
    public const float ScreamTime = 0.5f;
    /// <summary>Tags the tip's ray looks through: the finger may go down past them.</summary>
    public static readonly string[] PassThroughTags = { Tags.Ceiling, Tags.Bug, Tags.NotCollidesWithFinger };

    /// <summary>Height offset over normalised time 0..1 for the descent; played backwards for the retreat.</summary>
    public AnimationCurve finger_enter = new();
    /// <summary>Height offset over normalised time 0..1 for one press while the finger keeps running.</summary>
    public AnimationCurve finger_move = new();
    public AudioClip? repeatativeScream;

    private RigidBody? rb;
    private bool isRunning;
    private bool isRoutineRunning;
    private bool killedBug;
    private float startY;
    private float minY = float.NegativeInfinity;
    /// <summary>Physics time into the curve in play, seconds.</summary>
    private float t;
    private bool screamed;
    private AudioSource? audioSource;
    private PhysicsWorld? world;

    public bool IsRunning { set { isRunning = value; if (value && !isRoutineRunning) StartRoutine(Animate()); } }
    public bool IsRoutineRunning => isRoutineRunning;
    public bool KilledBug => killedBug;
    public float RestHeight => startY;
    public bool HasSound => audioSource != null;

    protected override void Start()
    {
        if (Transform.ChildCount == 0) throw new InvalidOperationException($"{Object.Path}: a finger's first child is its arm segment");
        var segment = Transform.GetChild(0);
        if (Transform.Parent != null && Transform.SiblingIndex == 0) audioSource = Transform.Parent.Object.GetComponent<AudioSource>();
        var local = segment.LocalPosition;
        for (float a = 0; a < ArmLength; a += ArmStep)
        {
            var copy = Engine.Instantiate(segment.Object, Transform);
            copy.Transform.LocalPosition = local with { Y = local.Y + a };
        }
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: FingerScript needs a RigidBody");
        // Parked by a placement, not a move: a move becomes one step's velocity, and the physics
        // engine caps a step at 2 units, so a 50-unit move would take 25 steps.
        var at = rb.Position;
        startY = at.Y;
        rb.Position = at with { Y = at.Y + ParkHeight };
        minY = float.NegativeInfinity;
        world = Engine.RequireSystem<PhysicsWorld>();
    }

    /// <summary>
    /// Plays curves one after another: the descent, presses while running, then the retreat, and
    /// again from the descent if the finger was asked to run meanwhile. One routine for all of
    /// it (no routine per curve), so a pressing finger allocates nothing.
    /// </summary>
    private IEnumerator Animate()
    {
        isRoutineRunning = true;
        while (isRunning)
        {
            audioSource?.Play();
            var curve = finger_enter;
            bool backwards = false;
            while (true)
            {
                BeginPlay();
                do
                {
                    Sample(curve, backwards);
                    yield return WaitForPhysicsStep.Instance;
                    t += Time.FixedDeltaTime;
                } while (t <= 1);
                if (backwards) break;
                if (!isRunning) { curve = finger_enter; backwards = true; }
                else curve = finger_move;
            }
        }
        isRoutineRunning = false;
    }

    private void BeginPlay()
    {
        minY = float.NegativeInfinity;
        t = 0;
        screamed = false;
    }

    /// <summary>One sample of a curve play; a play spans one second of physics time, sampled at once and after every step while t ≤ 1.</summary>
    private void Sample(AnimationCurve curve, bool backwards)
    {
        if (killedBug) return;
        float time = backwards ? 1 - t : t;
        float y = startY + curve.Evaluate(time);
        if (time >= ScreamTime && !screamed)
        {
            if (audioSource != null && repeatativeScream != null) audioSource.PlayOneShot(repeatativeScream);
            screamed = true;
        }
        var x = rb!.Position.X;
        CheckCanMove(new Vector2(x, y));
        rb.MovePosition(new Vector2(x, MathF.Max(y, minY)));
    }

    /// <summary>
    /// Raises the lowest height of this play to where the tip would meet the first platform on the
    /// way to <paramref name="p"/>. A move of no length casts no ray and changes nothing. Triggers
    /// are looked through: a zone is nothing to press on.
    /// </summary>
    public void CheckCanMove(Vector2 p)
    {
        var position = rb!.Position;
        var delta = p - position;
        var hit = world!.Raycast(new Vector2(position.X, position.Y - TipDepth), delta, float.PositiveInfinity, (int)Layers.AllPlatforms, includeTriggers: false);
        if (!hit.IsHit || PassesThrough(hit.Collider!)) return;
        minY = MathF.Max(minY, position.Y - hit.Distance);
    }

    private static bool PassesThrough(Collider c)
    {
        for (int i = 0; i < PassThroughTags.Length; i++)
            if (c.CompareTag(PassThroughTags[i])) return true;
        return false;
    }

    public float MinY => minY;

    protected override void ContactBegin(Collision collision)
    {
        if (collision.Collider.Object.Name != TipColliderName || !collision.OtherCollider.CompareTag(Tags.Bug)) return;
        killedBug = true;
        collision.Object.GetComponent<BugScript>()?.Die();
    }
}
