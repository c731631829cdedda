using System.Numerics;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Props;

/// <summary>
/// A vase that breaks when one of its contact zones (<see cref="VaseZoneScript"/> children) hits
/// the right thing: it vanishes and a copy of the fragments template flies apart in its place,
/// with its breaking sound. Which zones count is the <see cref="zone"/> bit mask; what they must
/// hit is <see cref="surfaceTag"/>, or anything but the bug when that is empty.
/// </summary>
public sealed class VaseScript : Behaviour
{
    /// <summary>The fragments appear this far above the vase's origin, in units.</summary>
    public const float FragmentsRise = 2f;

    /// <summary>The broken vase: a root with an audio source (the breaking sound) and fragment bodies below it.</summary>
    public ObjectTemplate? fragmentsTemplate;
    /// <summary>Greatest planar speed of a fragment, units per second.</summary>
    public float rad = 1f;
    /// <summary>Bit mask of the zones whose contacts can break the vase.</summary>
    public int zone = 3;
    /// <summary>Tag of what breaks the vase; empty: anything but the bug.</summary>
    public string surfaceTag = "";
    public CallbackList OnCrashed = new();

    private RigidBody? rb;
    private bool crushed;
    private readonly List<RigidBody> fragments = new();

    public bool Crushed => crushed;
    public RigidBody? Body => rb;

    protected override void Start() => rb = GetComponent<RigidBody>();

    public void OnChildCollisionEnter(int zone, Collision collision)
    {
        if ((zone & this.zone) == 0) return;
        var other = collision.OtherCollider;
        bool breaks = surfaceTag.Length == 0 ? !other.CompareTag(Tags.Bug) : other.CompareTag(surfaceTag);
        if (breaks) Crash();
    }

    public void Crash()
    {
        if (crushed) return;
        crushed = true;
        OnCrashed.Invoke();
        var at = Transform.Position2;
        float rotation = Transform.Rotation;
        Object.SetActive(false);
        if (fragmentsTemplate == null) return;
        var copy = Engine.Instantiate(fragmentsTemplate);
        var z = copy.Transform.Position.Z;
        copy.Transform.Position = new Vector3(at.X, at.Y + FragmentsRise, z);
        copy.Transform.Rotation = rotation;
        var sound = copy.GetComponent<AudioSource>();
        if (sound != null) sound.PlayOneShot(sound.Clip);
        fragments.Clear();
        copy.GetComponentsInChildren(fragments, includeInactive: true);
        // The level's seeded source, so a recorded run sees the same pieces fly the same way.
        var rng = Engine.Random;
        for (int i = 0; i < fragments.Count; i++)
        {
            var u = rng.OnUnitSphere();
            fragments[i].Velocity = rad * new Vector2(u.X, u.Y);
            // A whole number from -1 up to but not including 1: a clockwise spin or none, equally often.
            fragments[i].AddAngularImpulse(rng.Range(-1, 1));
        }
    }
}
