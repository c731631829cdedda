using System.Collections;
using System.Numerics;
using Nestward.Camera;
using Nestward.Level;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Bug;

/// <summary>
/// The player's bug: walks, jumps from the ground and a few times from the air, drifts a limited
/// distance, chooses what it stands on by a layer priority table, dies on deadly contacts and
/// enters its home. Steering and jumps come only through the level manager's events.
/// </summary>
[DrivesParameter(VelocityParameter, AnimatorParameterType.Float)]
[DrivesParameter(DirectionParameter, AnimatorParameterType.Int)]
[DrivesParameter(AboveGroundParameter, AnimatorParameterType.Bool)]
[DrivesParameter(GroundedParameter, AnimatorParameterType.Bool)]
[DrivesParameter(JumpedParameter, AnimatorParameterType.Bool)]
[DrivesParameter(DiedTrigger, AnimatorParameterType.Trigger)]
public sealed class BugScript : Behaviour
{
    // The bug's own animator parameters, checked against its state machine when a scene loads.
    public const string VelocityParameter = "vel";
    public const string DirectionParameter = "dir";
    public const string AboveGroundParameter = "above ground";
    public const string GroundedParameter = "grounded";
    public const string JumpedParameter = "jumped";
    public const string DiedTrigger = "died";
    /// <summary>Half the bug's drawn extent around its position, world units: its body with legs and feelers.</summary>
    public static readonly Vector2 DrawnHalfExtent = new(0.65f, 0.55f);

    public const int MaxDynamicCollisions = 32;
    public const float WalkForce = 50f;
    public const float FlyForce = 25f;
    public const float JumpFromGroundImpulse = 19f;
    public const float JumpFromAirImpulse = 7.5f;
    public const float MaxFlyDistance = 5f;
    public const int MaxJumpFromAirCount = 3;
    public const float CameraOrthographicSizeWhenEnteringHome = 4.6f;

    /// <summary>Below this tilt term a ground jump gets the full impulse.</summary>
    private const float TiltDeadZone = 0.05f;
    /// <summary>Scales the tilt term under the square root of the ground jump.</summary>
    private const float TiltImpulseFactor = 12f;
    /// <summary>How far below the bug the "above ground" cast looks, in units.</summary>
    private const float AboveGroundCastDistance = 1.5f;
    /// <summary>Mass of the bug while it stands on a slipper.</summary>
    private const float SlipperMass = 10f;
    private const float HomeZoomSeconds = 0.64f;
    /// <summary>
    /// Upward speed, in units per second, above which a bug still touching the ground after a
    /// ground jump counts as taking off; at or below it the jump is spent (a ceiling stopped it).
    /// </summary>
    private const float TakeOffSpeed = 0.5f;
    private static readonly Vector2 CenterOfMass = new(0, -1);

    /// <summary>The air-jump count that no allowance reaches: what a slipper leaves the bug with.</summary>
    private const int SpentJumps = int.MaxValue / 2;

    private static readonly int[] layerPriority = { 0, 0, 0, 0, 0, 0, 0, 0, 1000, 0, 0, 999, 1500, 500, 900, 0, 600 };
    private const int SlipperLayer = 13;

    private Animator? anim;
    private int jumpCounter;
    public float oldPosition;
    public float flyDistance;
    private bool enteredHome;
    /// <summary>
    /// A ground jump was made and the bug has not yet been seen off the ground or at rest on it.
    /// The contacts under the bug are only updated by the next physics step, so without this a
    /// second press inside one step would read the ground again and add a second ground impulse.
    /// </summary>
    private bool takingOff;
    private Direction direction = Direction.NotPressed;
    /// <summary>The steering as the last physics step saw it: what the next step's force follows.</summary>
    private Direction stepDirection = Direction.NotPressed;
    private BugRescue? rescue;
    public CallbackList<Collider> TriggerEnter = new();
    public CallbackList<Collider> TriggerExit = new();
    private LevelManager? levelManager;
    private RigidBody rb = null!;
    private CapsuleCollider collider = null!;
    private readonly ContactPoint[] collisions = new ContactPoint[MaxDynamicCollisions];
    private readonly RaycastHit[] castHits = new RaycastHit[1];
    public AudioClip? enteredHomeSound;

    private ConstantForce? force;
    private AudioSource? audioSource;
    /// <summary>The body's mass as the bug was set up; what the mass rule returns to.</summary>
    private float configuredMass = 1f;
    /// <summary>Heavy zones the bug is inside, and the mass the latest one asked for.</summary>
    private int heavyZones;
    private float heavyZoneMass;

    public bool isGrounded => rb.IsTouchingLayers((int)Layers.AllPlatforms);

    public bool aboveGround => rb.Cast(new Vector2(0, -1), castHits, AboveGroundCastDistance, (int)Layers.AllPlatforms, includeTriggers: false) == 0;

    /// <summary>The highest-priority layer among all contacts (with the slipper rule) and among those below the centre.</summary>
    public (Layers All, Layers Below) layer
    {
        get
        {
            int n = Math.Min(rb.GetContacts(collisions), MaxDynamicCollisions);
            int all = 0, below = 0;
            for (int i = 0; i < n; i++)
            {
                ref readonly var c = ref collisions[i];
                if (!c.Enabled) continue;
                int l = c.OtherCollider.Object.Layer;
                int p = l < layerPriority.Length ? layerPriority[l] : 0;
                var local = Transform.InverseTransformPoint(c.Point);
                if (local.Y < 0 && p > layerPriority[below]) below = l;
                if (p > layerPriority[all]) all = l;
            }
            if (layerPriority[all] < layerPriority[SlipperLayer] && rb.IsTouchingLayers((int)Layers.SlipperPlatform)) all = SlipperLayer;
            return ((Layers)(1 << all), (Layers)(1 << below));
        }
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        levelManager = LevelManager.Find(Engine);
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{Object.Path}: the bug needs a RigidBody");
        if (levelManager != null) Subscribe(levelManager.leftRightButtonDirectionChanged, MoveOrStop);
        rb.CenterOfMass = CenterOfMass;
        if (levelManager != null) Subscribe(levelManager.jumpButtonPressed, Jump);
        if (levelManager != null) Subscribe(levelManager.LevelEndAnimationStarted, StopSteering);
        configuredMass = rb.Mass;
        collider = GetComponent<CapsuleCollider>() ?? throw new InvalidOperationException($"{Object.Path}: the bug needs a CapsuleCollider");
        force = GetComponent<ConstantForce>();
        audioSource = GetComponent<AudioSource>();
        oldPosition = Transform.Position.X;
        rescue = GetComponent<BugRescue>() ?? Object.AddComponent<BugRescue>();
    }

    private void StopSteering() => direction = stepDirection = Direction.NotPressed;

    public void MoveOrStop(Direction dir) => direction = dir;

    /// <summary>The direction the bug is being steered, NotPressed when it is not.</summary>
    public Direction Steering => direction;

    /// <summary>
    /// Each frame shows the force of the steering now; each physics step sets it again from the
    /// steering as the step before it saw it. At one step a frame the two agree; in a game slowed
    /// to fewer steps than frames the step's own is what counts, so the same steps are taken.
    /// </summary>
    protected override void FrameUpdate() => UpdateForce(direction);

    private void UpdateForce(Direction direction)
    {
        if (force == null) return;
        if (direction == Direction.NotPressed)
        {
            force.Force = Vector2.Zero;
            return;
        }
        // Only a change of facing touches the transform: a moved transform teleports the body.
        var facing = new Vector2((int)direction, 1);
        if (Transform.LocalScale != facing) Transform.LocalScale = facing;
        float m = isGrounded ? WalkForce : flyDistance < MaxFlyDistance ? FlyForce : 0f;
        var f = new Vector2(m * (int)direction, 0);
        force.Force = f;
        if (rb.IsTouchingLayers((int)Layers.InclinePlatform)) force.Force = Transform.TransformDirection(f);
    }

    protected override void PhysicsStep()
    {
        UpdateForce(stepDirection);
        stepDirection = direction;
        if (anim != null)
        {
            anim.SetFloat(VelocityParameter, rb.Velocity.Y);
            anim.SetInteger(DirectionParameter, (int)direction);
            anim.SetBool(AboveGroundParameter, aboveGround);
        }
        float x = Transform.Position.X;
        bool grounded = isGrounded;
        // Off the ground the bug has taken off; on it and no longer rising, the jump is spent
        // (a ceiling stopped it) and the next press may jump from the ground again.
        if (takingOff && (!grounded || rb.Velocity.Y <= TakeOffSpeed)) takingOff = false;
        if (!grounded) flyDistance += MathF.Abs(oldPosition - x);
        oldPosition = x;
    }

    public void Jump()
    {
        var (all, below) = layer;
        if ((below & Layers.CanJumpPlatform) != 0 && !takingOff)
        {
            float theta = Transform.Rotation * MathF.PI / 180f;
            float z = MathF.Sin(theta / 2f), w = MathF.Cos(theta / 2f);
            float a = MathF.Abs(z * w) * (collider.Size.X - collider.Size.Y);
            Log.Debug(a.ToString(System.Globalization.CultureInfo.InvariantCulture));
            float g = Engine.Settings.Gravity.Y;
            float under = JumpFromGroundImpulse * JumpFromGroundImpulse + TiltImpulseFactor * g * rb.GravityScale * MathF.Max(0, a - TiltDeadZone);
            float v = MathF.Sqrt(MathF.Max(0, under));
            Log.Debug((JumpFromGroundImpulse - v).ToString(System.Globalization.CultureInfo.InvariantCulture));
            rb.AddImpulse(new Vector2(0, v));
            Log.Debug("Jump from ground");
            if (rb.IsTouchingLayers((int)Layers.ImpulseDynamicPlatform))
            {
                int n = Math.Min(rb.GetContacts(collisions, (int)Layers.DynamicPlatform), MaxDynamicCollisions);
                for (int i = 0; i < n; i++)
                    collisions[i].OtherBody?.AddImpulseAtPoint(new Vector2(0, -JumpFromGroundImpulse / n), collisions[i].Point);
            }
            jumpCounter++;
            takingOff = true;
        }
        else if (all != Layers.SlipperPlatform && all != Layers.SuppressJumpPlatform && jumpCounter < JumpAllowance)
        {
            rb.AddImpulse(new Vector2(0, JumpFromAirImpulse));
            Log.Debug("Jump from air");
            jumpCounter++;
        }
        anim?.SetBool(JumpedParameter, true);
    }

    /// <summary>Jumps the bug may make before it lands again: its own air jumps and the assist's extra ones.</summary>
    private int JumpAllowance
    {
        get
        {
            int extra = levelManager?.ExtraAirJumps ?? 0;
            return extra == Progress.AssistSettings.UnlimitedAirJumps ? SpentJumps : MaxJumpFromAirCount + extra;
        }
    }

    protected override void ContactBegin(Collision collision)
    {
        // While the bug takes off the floor still counts as touched until the next step: a wall or
        // a ledge met then is no landing, so it gives no jumps back.
        if (isGrounded && !takingOff)
        {
            jumpCounter = 0;
            flyDistance = 0;
            anim?.SetBool(GroundedParameter, true);
            anim?.SetBool(JumpedParameter, false);
        }
        SlipperMassRule();
        if (collision.OtherCollider.CompareTag(Tags.Death)) Die();
    }

    protected override void ContactEnd(Collision collision)
    {
        anim?.SetBool(GroundedParameter, isGrounded);
        SlipperMassRule();
    }

    protected override void TriggerBegin(Collider other)
    {
        TriggerEnter.Invoke(other);
        if (other.CompareTag(Tags.Home)) StartRoutine(EnterHome(other.Object));
        else if (other.CompareTag(Tags.Death)) Die();
        SlipperMassRule();
    }

    protected override void TriggerEnd(Collider other)
    {
        TriggerExit.Invoke(other);
        anim?.SetBool(GroundedParameter, isGrounded);
        SlipperMassRule();
    }

    private void SlipperMassRule()
    {
        if (layer.All == Layers.SlipperPlatform)
        {
            rb.Mass = SlipperMass;
            jumpCounter = SpentJumps;
        }
        // A heavy zone's mass holds for as long as the bug is inside it; every contact change runs
        // this rule, so a zone that set the mass once would lose it at the next touch.
        else rb.Mass = heavyZones > 0 ? heavyZoneMass : configuredMass;
    }

    /// <summary>The bug entered a zone that makes it this heavy while it stays inside.</summary>
    public void EnterHeavyZone(float mass)
    {
        heavyZones++;
        heavyZoneMass = mass;
        SlipperMassRule();
    }

    /// <summary>The bug left a heavy zone; out of the last one its configured mass returns.</summary>
    public void LeaveHeavyZone()
    {
        if (heavyZones > 0) heavyZones--;
        SlipperMassRule();
    }

    /// <summary>Whether the bug is inside a heavy zone (the honey): no safe ground to come back to.</summary>
    public bool InHeavyZone => heavyZones > 0;

    /// <summary>Whether the bug has died in this run.</summary>
    public bool Dead { get; private set; }

    /// <summary>The bug dies and the level ends; under the no-deaths assist it is thrown back to safe ground instead.</summary>
    public void Die()
    {
        if (Dead) return;
        if (levelManager is { NoDeaths: true } && !enteredHome && rescue != null)
        {
            rescue.Rescue();
            return;
        }
        Dead = true;
        direction = stepDirection = Direction.NotPressed;
        levelManager?.OnLevelEndAnimationStarted();
        anim?.SetTrigger(DiedTrigger);
        rb.Simulated = false;
    }

    /// <summary>Back on safe ground after a rescue: a fresh start of jumps and drift.</summary>
    public void Rescued()
    {
        jumpCounter = 0;
        flyDistance = 0;
        takingOff = false;
        oldPosition = Transform.Position.X;
    }

    /// <summary>Plays the step sound; animation events call it.</summary>
    public void OnStep() => audioSource?.Play();

    private IEnumerator EnterHome(SceneObject home)
    {
        if (enteredHome) yield break;
        enteredHome = true;
        levelManager?.LevelPassed();
        levelManager?.OnLevelEndAnimationStarted();
        if (enteredHomeSound != null) audioSource?.PlayOneShot(enteredHomeSound);
        rb.Velocity = new Vector2(0, rb.Velocity.Y);
        while (!collider.IsTouchingLayers((int)Layers.AllPlatforms)) yield return null;

        var eye = Engine.Find(SceneNames.MainCamera);
        var camera = eye?.GetComponent<Platform.Rendering.Camera>();
        var controller = eye?.GetComponent<CameraScript>();
        if (eye == null || camera == null || controller == null) yield break;
        controller.state = CameraScript.State.NotUpdating;
        home.GetComponent<Animator>()?.SetBool("show_bug", true);
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;

        float initialSize = camera.OrthographicSize;
        float targetY = MathF.Max(Transform.Position.Y, controller.bounds.Y - initialSize + CameraOrthographicSizeWhenEnteringHome);
        float initialY = eye.Transform.Position.Y;
        targetY = (targetY + initialY) / 2f;
        float benchmark = Time.TimeSinceStart;
        float T = 0;
        // With less motion asked for the camera stays where it is for the same time, so the home
        // opens when it would have.
        bool still = UI.ReducedMotion.In(Engine);
        while (T < 1f && still)
        {
            yield return null;
            T += Time.DeltaTime / HomeZoomSeconds;
        }
        while (T < 1f)
        {
            camera.OrthographicSize = initialSize + (CameraOrthographicSizeWhenEnteringHome - initialSize) * T;
            var p = eye.Transform.Position;
            eye.Transform.Position = new Vector3(p.X, initialY + (targetY - initialY) * T, p.Z);
            yield return null;
            T += Time.DeltaTime / HomeZoomSeconds;
        }
        Log.Debug((Time.TimeSinceStart - benchmark).ToString(System.Globalization.CultureInfo.InvariantCulture));
        home.GetComponent<Animator>()?.SetTrigger("open");
    }
}
