using System.Numerics;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Bug;

/// <summary>
/// Shows the moment the bug's drift runs out: while it steers in the air past the drift limit its
/// wings stop (the animator's "drift spent"), a small puff is left where the steering ended and
/// a sound plays, once per flight. Without a sign the steering just stopped and a leap fell short
/// for no visible reason.
/// </summary>
[DrivesParameter(SpentParameter, AnimatorParameterType.Bool)]
public sealed class DriftLimitScript : Behaviour
{
    public const string SpentParameter = "drift spent";
    public const string PuffTrigger = "puff";

    /// <summary>The puff, an object with an animator that plays it on "puff"; it is moved to the scene root at start so it stays where it appeared.</summary>
    public SceneObject? puff;
    /// <summary>Where the puff appears, relative to the bug and mirrored with its facing.</summary>
    public Vector2 puffOffset = new(-0.45f, 0f);
    public AudioClip? sound;
    public float volume = 1f;

    private BugScript? bug;
    private Animator? anim;
    private Animator? puffAnim;
    private AudioSource? audioSource;
    private bool shown;

    public bool Shown => shown;

    protected override void Start()
    {
        bug = GetComponent<BugScript>();
        anim = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        if (puff != null)
        {
            puff.Transform.SetParent(null);
            puffAnim = puff.GetComponent<Animator>();
        }
    }

    protected override void PhysicsStep()
    {
        if (bug == null) return;
        bool spent = !bug.isGrounded && bug.flyDistance >= BugScript.MaxFlyDistance;
        if (!spent)
        {
            Clear();
            return;
        }
        if (shown || bug.Steering == Direction.NotPressed) return;
        shown = true;
        anim?.SetBool(SpentParameter, true);
        if (sound != null) audioSource?.PlayOneShot(sound, volume);
        if (puff != null && !puff.IsDestroyed)
        {
            var side = new Vector2(puffOffset.X * (int)bug.Steering, puffOffset.Y);
            var at = Transform.Position + new Vector3(side, 0);
            puff.Transform.Position = at;
            puffAnim?.SetTrigger(PuffTrigger);
        }
    }

    // Landing ends the flight at once, so the wings open with the first step on the ground.
    protected override void ContactBegin(Collision collision)
    {
        if (bug != null && bug.isGrounded) Clear();
    }

    private void Clear()
    {
        if (shown) anim?.SetBool(SpentParameter, false);
        shown = false;
    }

    protected override void OnDestroyed()
    {
        if (puff != null && !puff.IsDestroyed) Engine.Destroy(puff);
    }
}
