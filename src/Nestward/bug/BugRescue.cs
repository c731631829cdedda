using System.Collections;
using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;

namespace Nestward.Bug;

/// <summary>
/// For the no-deaths assist: remembers the last places where the bug stood on safe ground and,
/// when something would kill it, throws it back to the newest of them that lies clear of where it
/// was hit, with a short flash and a sound. Safe ground is ground the bug can jump from and has
/// stood on for a few steps, touching nothing deadly, outside the honey, not a slipper. A bug that
/// falls far below every place it stood is thrown back too. Each place is used once, so a hazard
/// that hits again at the same spot sends the bug further back; the place the bug started from is
/// always left. It only reads the bug until a rescue, so a run without the assist is unchanged.
/// </summary>
public sealed class BugRescue : Behaviour
{
    /// <summary>Places kept, newest first out.</summary>
    public const int KeptPlaces = 8;
    /// <summary>A new place is kept only this far (units) from the newest one.</summary>
    public const float PlaceSpacing = 1f;
    /// <summary>A rescue skips places nearer than this (units) to where the bug was hit.</summary>
    public const float Clearance = 1.5f;
    /// <summary>Physics steps the bug must stand still on ground before it counts as safe.</summary>
    public const int StepsToTrust = 5;
    /// <summary>Units below the lowest place stood on at which the bug counts as fallen out of the room.</summary>
    public const float FallOutDepth = 25f;
    public const float FlashSeconds = 0.6f;
    /// <summary>Times the bug blinks in the flash; with less motion asked for it fades in once instead.</summary>
    public const int FlashBlinks = 3;
    private const float FlashLowAlpha = 0.25f;

    /// <summary>Played as the bug comes back; the bug's drift-out sound when none is set.</summary>
    public AudioClip? sound;
    public float volume = 0.8f;

    private readonly Vector2[] places = new Vector2[KeptPlaces];
    private int count;
    private Vector2 start;
    private float lowest;
    private int standing;
    private bool pending;
    private Vector2 hitAt;
    private BugScript? bug;
    private RigidBody? rb;
    private SpriteRenderer? picture;
    private AudioSource? audio;
    private RoutineHandle? flash;
    private readonly ContactPoint[] contacts = new ContactPoint[BugScript.MaxDynamicCollisions];

    /// <summary>Rescues so far in this run.</summary>
    public int Rescues { get; private set; }

    /// <summary>The place the next rescue would throw the bug to, hit where it is now.</summary>
    public Vector2 NextPlace => Choose(Transform.Position2, consume: false);

    protected override void Start()
    {
        bug = GetComponent<BugScript>();
        rb = GetComponent<RigidBody>();
        picture = GetComponent<SpriteRenderer>();
        audio = GetComponent<AudioSource>();
        start = Transform.Position2;
        lowest = start.Y;
    }

    /// <summary>Something would have killed the bug: it goes back at the next physics step.</summary>
    public void Rescue()
    {
        if (pending) return;
        pending = true;
        hitAt = Transform.Position2;
    }

    protected override void PhysicsStep()
    {
        if (bug == null || rb == null) return;
        if (pending)
        {
            pending = false;
            ThrowBack();
            return;
        }
        var at = Transform.Position2;
        if (at.Y < lowest - FallOutDepth)
        {
            var manager = LevelManager.Find(Engine);
            if (manager is { NoDeaths: true }) { hitAt = at; ThrowBack(); return; }
        }
        if (!OnSafeGround()) { standing = 0; return; }
        if (++standing < StepsToTrust) return;
        if (at.Y < lowest) lowest = at.Y;
        if (count > 0 && Vector2.Distance(places[count - 1], at) < PlaceSpacing) return;
        if (count == KeptPlaces)
        {
            Array.Copy(places, 1, places, 0, KeptPlaces - 1);
            count--;
        }
        places[count++] = at;
    }

    private bool OnSafeGround()
    {
        if (!bug!.isGrounded || bug.InHeavyZone || bug.Dead) return false;
        var (all, below) = bug.layer;
        if ((below & Layers.CanJumpPlatform) == 0 || all == Layers.SlipperPlatform) return false;
        int n = Math.Min(rb!.GetContacts(contacts), contacts.Length);
        for (int i = 0; i < n; i++)
            if (contacts[i].OtherCollider.CompareTag(Tags.Death)) return false;
        return true;
    }

    /// <summary>The newest place clear of the hit; with <paramref name="consume"/> it and every newer one are dropped.</summary>
    private Vector2 Choose(Vector2 hit, bool consume)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (Vector2.Distance(places[i], hit) < Clearance) continue;
            var place = places[i];
            if (consume) count = i;
            return place;
        }
        if (consume) count = 0;
        return start;
    }

    private void ThrowBack()
    {
        var place = Choose(hitAt, consume: true);
        rb!.Simulated = true;
        rb.Position = place;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0;
        standing = 0;
        bug!.Rescued();
        Rescues++;
        Log.Info($"no deaths: the bug, hit at ({hitAt.X:0.00}, {hitAt.Y:0.00}), is thrown back to ({place.X:0.00}, {place.Y:0.00})");
        var clip = sound ?? GetComponent<DriftLimitScript>()?.sound;
        if (audio != null && clip != null) audio.PlayOneShot(clip, volume);
        if (flash != null) StopRoutine(flash);
        flash = StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        if (picture == null) yield break;
        var rest = picture.Color;
        bool calm = UI.ReducedMotion.In(Engine);
        for (float t = 0; t < FlashSeconds; t += Time.DeltaTime)
        {
            float u = t / FlashSeconds;
            float alpha = calm ? FlashLowAlpha + (1 - FlashLowAlpha) * u
                : (int)(u * FlashBlinks * 2) % 2 == 0 ? FlashLowAlpha : 1f;
            picture.Color = new Color(rest.R, rest.G, rest.B, rest.A * alpha);
            yield return null;
        }
        picture.Color = rest;
        flash = null;
    }
}
