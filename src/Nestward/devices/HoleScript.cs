using System.Collections;
using System.Numerics;
using Nestward.Bug;
using Nestward.Camera;
using Nestward.Level;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Props;
using RenderCamera = Nestward.Platform.Rendering.Camera;

namespace Nestward.Devices;

/// <summary>
/// The hole trap: the bug walking into its trigger ends the level. A hole opens in the ceiling
/// above the camera (the first child), the hole's animation flings the bug up through it
/// (<see cref="ThrowBug"/>), and the camera zooms in, then rises to the hole while the bug
/// vanishes; a second after that the level's result is shown, as failed. Under the no-deaths
/// assist the bug is thrown back to safe ground instead and the hole stays shut.
/// </summary>
[DrivesParameter(RunTrigger, AnimatorParameterType.Trigger)]
public sealed class HoleScript : Behaviour
{
    public const string RunTrigger = "Run";
    /// <summary>The hole is drawn this far below the ceiling's pictures.</summary>
    public const float HoleBelowCeilingSprites = 0.7f;
    public const float ThrowImpulse = 140f;
    public const float ThrownBugDrag = 10f;
    /// <summary>The size counter of the camera routine falls one unit per second from the camera's size.</summary>
    public const float EndSize = 3f, ClosestSize = 4.5f, HideBugBelowSize = 5f, RiseOverSizes = 2f;
    public const float ResultDelaySeconds = 1f;
    private static readonly WaitForSeconds ResultDelay = new(ResultDelaySeconds);
    private static readonly Color Transparent = new(0, 0, 0, 0);

    private AudioSource? audioSource;
    private Transform? ceiling_hole;
    private bool thrown_bug;
    private bool entered;
    private LevelManager? levelManager;
    private readonly List<Collider> bugColliders = new();

    protected override void Start()
    {
        ceiling_hole = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        audioSource = GetComponent<AudioSource>();
        levelManager = LevelManager.Find(Engine);
    }

    protected override void TriggerBegin(Collider other)
    {
        // The bug bouncing in again, or each of its colliders, must not start the end twice:
        // the result would be shown twice.
        if (entered || !other.CompareTag(Tags.Bug)) return;
        // Without deaths the hole only throws the bug back to safe ground; it stays for the next time.
        if (levelManager is { NoDeaths: true })
        {
            (other.AttachedBody?.Object ?? other.Object).GetComponent<BugScript>()?.Die();
            return;
        }
        entered = true;
        levelManager?.OnLevelEndAnimationStarted();
        OpenCeilingHole();
        GetComponent<Animator>()?.SetTrigger(RunTrigger);
        StartRoutine(CameraRoutine());
    }

    private void OpenCeilingHole()
    {
        if (ceiling_hole == null) return;
        var sprite = ceiling_hole.Object.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = Color.White;
        var eye = Engine.Find(SceneNames.MainCamera);
        var ceiling = Engine.Find(SceneNames.Ceiling);
        if (eye == null || ceiling == null) return;
        float spriteY = ceiling.GetComponent<BackgroundCreator>()?.SpriteY ?? 0f;
        ceiling_hole.Position = new Vector3(eye.Transform.Position.X, ceiling.Transform.Position.Y + spriteY - HoleBelowCeilingSprites, ceiling_hole.Position.Z);
    }

    /// <summary>From the hole's animation: the bug loses its colliders and is flung straight up.</summary>
    public void ThrowBug()
    {
        var bug = Engine.Find(SceneNames.Bug);
        var body = bug?.GetComponent<RigidBody>();
        if (bug == null || body == null) return;
        bugColliders.Clear();
        bug.GetComponents(bugColliders);
        for (int i = 0; i < bugColliders.Count; i++) bugColliders[i].Enabled = false;
        body.LinearDrag = ThrownBugDrag;
        body.AddImpulse(new Vector2(0, ThrowImpulse));
        if (thrown_bug) return;
        thrown_bug = true;
        audioSource?.Play();
    }

    /// <summary>
    /// The size counter i starts at the camera's size and falls one unit per second: the view
    /// zooms to 4.5 and holds; from i = 5 to 3 the camera rises on a quadratic ease from where it
    /// was to the ceiling hole (the bug vanishing at i = 5); a second after i = 3 the result.
    /// </summary>
    private IEnumerator CameraRoutine()
    {
        var eye = Engine.Find(SceneNames.MainCamera);
        var camera = eye?.GetComponent<RenderCamera>();
        if (eye == null || camera == null) yield break;
        var script = eye.GetComponent<CameraScript>();
        if (script != null) script.state = CameraScript.State.NotUpdating;
        float yBegin = eye.Transform.Position.Y;
        var bug = Engine.Find(SceneNames.Bug);
        var bugBody = bug?.GetComponent<RigidBody>();
        float i = camera.OrthographicSize;
        while (true)
        {
            if (i <= EndSize)
            {
                yield return ResultDelay;
                levelManager?.OnLevelEndAnimationShown();
                yield break;
            }
            camera.OrthographicSize = MathF.Max(i, ClosestSize);
            if (i < HideBugBelowSize && bugBody != null && bugBody.Simulated)
            {
                bugBody.Simulated = false;
                var sprite = bug!.GetComponent<SpriteRenderer>();
                if (sprite != null) sprite.Color = Transparent;
            }
            float b = MathF.Min(i - EndSize, RiseOverSizes) * 0.25f;
            float yHole = ceiling_hole != null ? ceiling_hole.Position.Y : yBegin;
            var p = eye.Transform.Position;
            eye.Transform.Position = new Vector3(p.X, yHole - 4 * b * b * (yHole - yBegin), p.Z);
            yield return null;
            i -= Time.DeltaTime;
        }
    }
}
