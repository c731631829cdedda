using System.Collections;
using System.Numerics;
using Nestward.Bug;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using RenderCamera = Nestward.Platform.Rendering.Camera;

namespace Nestward.Camera;

/// <summary>
/// The level camera: follows the bug inside the level's bounds, pulled toward the view-translation
/// zones the bug is in; can be dragged to look around and then glides back when a control is
/// touched; can be sent to follow another object for a while. Only x and y are ever moved.
/// </summary>
[Needs(typeof(RenderCamera))]
public sealed class CameraScript : Behaviour
{
    public enum State
    {
        NotUpdating = 0,
        FollowingBug = 1,
        Dragging = 2,
        FollowingObject = 3,
        DragTransitionOut = 4,
        FollowTransitionIn = 5,
        FixedAfterDrag = 6,
    }

    /// <summary>How far below a ceiling the camera centre must stay, in world units.</summary>
    public const float CeilingMargin = 3f;
    public const float DefaultGlideSeconds = 0.25f;
    /// <summary>The glide back to the bug after a drag, in seconds of unscaled time.</summary>
    public const float EndDragGlideSeconds = 0.25f;
    /// <summary>
    /// How long the view stays where a followed object went (eaten, broken, switched off) before it
    /// glides back to the bug, seconds of unscaled time: long enough to see what happened there,
    /// and longer than the scripted looks that bring the camera back themselves after a crash.
    /// </summary>
    public const float GoneHoldSeconds = 1.5f;
    /// <summary>The glide back to the bug from where a followed object went, seconds.</summary>
    public const float GoneGlideSeconds = 0.5f;
    /// <summary>
    /// The share of the view's height the interface's top row covers (its buttons and the fly
    /// counter and the level title, 114 of 1080 canvas units). The camera may rise that much above its bounds' top,
    /// so a bug or home at the top of the room shows below the row instead of under it; the
    /// room above its ceiling line shows in the band.
    /// </summary>
    public const float HudTopBandFraction = 0.11f;

    /// <summary>Origin shift of the logarithmic blend: every blended position lies above and right of it.</summary>
    public static readonly Vector2 zero_offset = new(-50, -15);

    public SceneObject? bug;
    public RenderCamera? camera;
    /// <summary>Camera position limits as (x min, y min, x max, y max).</summary>
    public Rect bounds;
    public Vector2 camera_offset = new(-2.16f, 0);
    public float drag_coeff = 0.5f;

    private Vector2 drag_start_position;
    private Vector2 drag_pointer_start_position;
    /// <summary>The zones the bug is inside, in order of entry (entry order decides between overlapping inner limits).</summary>
    private readonly List<(Collider collider, BaseViewTranslationStrategy strategy)> view_translation_strategies = new();
    private Transform? objectToFollow;
    /// <summary>The followed object's fly, when it is one: an eaten fly is no longer worth a look.</summary>
    private FlyScript? followedFly;
    /// <summary>Unscaled seconds the followed object has been gone; 0 while it is there.</summary>
    private float goneFor;
    /// <summary>Keeps the bug, the home and the flies clear of the interface's top row.</summary>
    private TopBandClearance? clearance;
    /// <summary>The view's half height as the level set it, before any widening for the top row.</summary>
    private float baseSize;

    /// <summary>The view's half height as the level set it, before any widening for the top row.</summary>
    public float BaseSize => baseSize > 0 ? baseSize : camera?.OrthographicSize ?? 0f;

    public State state { get; set; } = State.FollowingBug;

    /// <summary>The object of the latest <see cref="FollowObject"/>.</summary>
    public Transform? FollowedObject => objectToFollow;
    public int ActiveZoneCount => view_translation_strategies.Count;

    protected override void Start()
    {
        camera = GetComponent<RenderCamera>()!;
        baseSize = camera.OrthographicSize;
        bug = Engine.Find(SceneNames.Bug);
        LinkBugTriggers();
        clearance = new TopBandClearance(Engine);
        var ceiling = Engine.Find(SceneNames.Ceiling);
        // Taking the Width field (x max) here, not Height (y max), is deliberate: every level with a
        // ceiling is framed against this rule, so changing it would move their cameras.
        if (ceiling != null)
            bounds = bounds with { Height = MathF.Min(bounds.Width, ceiling.Transform.Position.Y - CeilingMargin) };
        var delegator = Engine.Find(SceneNames.Canvas)?.GetComponent<LevelUIEventsDelegator>();
        if (delegator != null)
        {
            delegator.CSBeginScreenDrag += BeginDrag;
            delegator.CSEndScreenDrag += EndDrag;
            delegator.CSScreenDrag += Drag;
            delegator.CSInitializePotentialScreenDrag += OnInitializePotentialScreenDrag;
            delegator.CSScreenDragFingerChanged += OnScreenDragFingerChanged;
            delegator.CSPointerPressedOrMovedOnButtons += OnDragResetByButtons;
        }
    }

    /// <summary>The bug reports the triggers it enters and leaves; the zones among them pull the camera.</summary>
    private void LinkBugTriggers()
    {
        var script = bug?.GetComponent<BugScript>();
        if (script == null) return;
        script.TriggerEnter.Add(OnBugTriggerEnter);
        script.TriggerExit.Add(OnBugTriggerExit);
    }

    public void OnBugTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.ViewTranslationStrategy)) return;
        for (int i = 0; i < view_translation_strategies.Count; i++)
            if (view_translation_strategies[i].collider == other) return;
        var strategy = other.GetComponent<BaseViewTranslationStrategy>()
            ?? throw new InvalidOperationException($"{other.Object.Path}: tagged {Tags.ViewTranslationStrategy} but has no view translation strategy");
        view_translation_strategies.Add((other, strategy));
    }

    public void OnBugTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.ViewTranslationStrategy)) return;
        for (int i = 0; i < view_translation_strategies.Count; i++)
            if (view_translation_strategies[i].collider == other) { view_translation_strategies.RemoveAt(i); return; }
    }

    private void OnInitializePotentialScreenDrag(CSPointerEventData data)
    {
        if (state is State.FollowingBug or State.DragTransitionOut or State.FixedAfterDrag) InitializePotentialDrag(data);
    }

    private void OnScreenDragFingerChanged(CSPointerEventData data)
    {
        if (state == State.Dragging) InitializePotentialDrag(data);
    }

    public void StopUpdating() => state = State.NotUpdating;
    public void StartUpdating() => state = State.FollowingBug;

    /// <summary>
    /// Whether an object is still there to be looked at: not destroyed, active, and, for a fly,
    /// not eaten. A follow whose object is gone hands the view back to the bug after
    /// <see cref="GoneHoldSeconds"/>, or the camera would stay on an empty spot with every control
    /// but a restart unable to move it.
    /// </summary>
    public static bool WorthFollowing(Transform target)
    {
        var o = target.Object;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var fly = o.GetComponent<FlyScript>();
        return fly == null || fly.IsAlive;
    }

    private bool FollowedObjectGone =>
        objectToFollow == null || objectToFollow.Object.IsDestroyed || !objectToFollow.Object.ActiveInHierarchy
        || followedFly is { IsAlive: false };

    protected override void LateFrameUpdate()
    {
        if (state is State.FollowingObject or State.FollowTransitionIn && FollowedObjectGone)
        {
            goneFor += Time.UnscaledDeltaTime;
            if (goneFor >= GoneHoldSeconds) ResetObject(GoneGlideSeconds);
            return;
        }
        goneFor = 0;
        if (state == State.FollowingObject && objectToFollow != null) MoveTo(Cleared(objectToFollow.Position2, objectToFollow.Position2));
        else if (state == State.FollowingBug) MoveTo(Cleared(CountCameraPosition(), BugPosition));
    }

    /// <summary>The bounds the camera's centre keeps to: the authored ones, their top raised by the interface's top row.</summary>
    public Rect ViewBounds
    {
        get
        {
            float band = camera != null ? 2f * (baseSize > 0 ? baseSize : camera.OrthographicSize) * HudTopBandFraction : 0f;
            return bounds with { Height = bounds.Height + band };
        }
    }

    private Vector2 Position2 => Transform.Position2;

    private void MoveTo(Vector2 p)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(p, z);
    }

    /// <summary>
    /// Where the camera goes while it follows the bug or another object: the target kept to the
    /// bounds, then raised (and the view widened) as far as needed and allowed so nothing that
    /// matters is under the top row. <paramref name="anchor"/> is what the view must keep in its
    /// lower part: the bug, or the followed object.
    /// </summary>
    private Vector2 Cleared(Vector2 target, Vector2 anchor)
    {
        var p = MathTools.Constrain(target, ViewBounds);
        if (clearance == null || camera == null) return p;
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            clearance.Update(p, anchor, baseSize, camera.Aspect, HudTopBandFraction, ViewBounds.Height, dt);
            camera.OrthographicSize = baseSize + clearance.Widening;
        }
        return p with { Y = p.Y + clearance.Lift };
    }

    private Vector2 BugPosition => bug != null ? bug.Transform.Position2 : Position2;

    /// <summary>The follow position for the bug where it is now, blended over the zones it is in.</summary>
    public Vector2 CountCameraPosition()
    {
        var b = bug != null ? bug.Transform.Position2 : Position2;
        int n = 0;
        Vector2 a = Vector2.Zero;
        float s = 0, t = 0;
        for (int i = 0; i < view_translation_strategies.Count; i++)
        {
            var zone = view_translation_strategies[i].strategy;
            if (zone.InsideInnerRadius(b)) return zone.GetPosition(b);
            if (!zone.InsideOuterRadius(b)) continue;
            n++;
            float g = zone.GetCoeff(b);
            var p = zone.GetPosition(b);
            a += g * MathTools.Ln(p - zero_offset);
            s += g;
            t += 1 - g;
        }
        if (n == 0) return b + camera_offset;
        float w = t / n;
        return MathTools.Exp((a + w * MathTools.Ln(b - zero_offset)) / (s + w)) + zero_offset + camera_offset;
    }

    private Vector2 PointerWorld(CSPointerEventData data) =>
        MathTools.OrthographicProjectionToWorldSpace(camera!.OrthographicSize, Engine.Screen.Height, data.pointerEventData.Position);

    public void InitializePotentialDrag(CSPointerEventData data)
    {
        drag_start_position = Position2;
        drag_pointer_start_position = PointerWorld(data);
    }

    public void BeginDrag(CSPointerEventData data)
    {
        switch (state)
        {
            case State.FollowingBug:
            case State.FixedAfterDrag:
                break;
            case State.DragTransitionOut:
                StopAllRoutines();
                break;
            default:
                return;
        }
        state = State.Dragging;
        Drag(data);
    }

    public void Drag(CSPointerEventData data)
    {
        if (state != State.Dragging) return;
        var target = drag_start_position - drag_coeff * (PointerWorld(data) - drag_pointer_start_position);
        MoveTo(MathTools.Constrain(target, ViewBounds));
    }

    public void EndDrag(CSPointerEventData data)
    {
        if (state == State.Dragging) state = State.FixedAfterDrag;
    }

    public void OnDragResetByButtons(CSPointerEventData data) => ReturnAfterDrag();

    /// <summary>
    /// Glides back to the bug after the player dragged the view; the on-screen buttons call it
    /// through their touches, and keys and pads, which press the same buttons, call it directly.
    /// </summary>
    public void ReturnAfterDrag()
    {
        if (state is State.Dragging or State.FixedAfterDrag) StartRoutine(EndDragRoutine());
    }

    public void FollowObject(Transform objectToFollow, float inDuration = DefaultGlideSeconds)
    {
        if (state == State.FollowingObject && objectToFollow == this.objectToFollow) return;
        if (!WorthFollowing(objectToFollow)) return;
        this.objectToFollow = objectToFollow;
        followedFly = objectToFollow.Object.GetComponent<FlyScript>();
        StartRoutine(FollowObjectRoutine(inDuration));
    }

    public void ResetObject(float outDuration = DefaultGlideSeconds, Transform? objectToReset = null)
    {
        if (state is not (State.FollowTransitionIn or State.FollowingObject)) return;
        if (objectToReset != null && objectToReset != objectToFollow) return;
        if (state == State.FollowTransitionIn) StopAllRoutines();
        StartRoutine(ResetObjectRoutine(outDuration));
    }

    /// <summary>Glides linearly from where the camera is to the destination (or the follow position), in unscaled time.</summary>
    public IEnumerator TransitionToPointRoutine(Transform? destination = null, float duration = DefaultGlideSeconds)
    {
        var start = Position2;
        float t = 0;
        while (t <= 1f)
        {
            bool toObject = destination != null && !destination.Object.IsDestroyed;
            var target = toObject ? Cleared(destination!.Position2, destination.Position2) : Cleared(CountCameraPosition(), BugPosition);
            MoveTo(Vector2.Lerp(start, target, t));
            yield return null;
            t += Time.UnscaledDeltaTime / duration;
        }
    }

    public IEnumerator EndDragRoutine()
    {
        state = State.DragTransitionOut;
        yield return TransitionToPointRoutine(null, EndDragGlideSeconds);
        state = State.FollowingBug;
    }

    public IEnumerator FollowObjectRoutine(float inDuration)
    {
        state = State.FollowTransitionIn;
        yield return TransitionToPointRoutine(objectToFollow, inDuration);
        state = State.FollowingObject;
    }

    public IEnumerator ResetObjectRoutine(float outDuration)
    {
        state = State.NotUpdating;
        yield return TransitionToPointRoutine(null, outDuration);
        state = State.FollowingBug;
    }
}
