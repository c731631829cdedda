using Nestward.Platform.Audio;
using Nestward.Platform.Core;

namespace Nestward.Devices;

/// <summary>
/// Shows that a cupboard will not bear the bug before it is too late: while the bug climbs near
/// its top and nothing props it up, the cupboard's picture rocks on its feet and creaks. Only the
/// picture moves (a child without colliders), so the fall itself, and every recorded run, stay
/// as they were.
/// </summary>
public sealed class CupboardWarning : Behaviour
{
    /// <summary>Largest lean of the picture, degrees.</summary>
    public const float LeanDegrees = 2.2f;
    /// <summary>Rocking speed, radians per second.</summary>
    public const float RockSpeed = 14f;
    /// <summary>How fast the lean follows the warning, per second (on and off).</summary>
    public const float LeanFollow = 6f;

    /// <summary>The cupboard whose state decides whether it warns.</summary>
    public CupboardFallsScript? cupboard;
    /// <summary>The rocking picture: turned about its own origin, at the cupboard's feet.</summary>
    public Transform? look;
    /// <summary>The bug warns it while its centre is higher than this above the cupboard's origin, units.</summary>
    public float aboveY = 1.5f;
    /// <summary>... and within this many units of the cupboard's origin along x.</summary>
    public float withinX = 3.5f;
    /// <summary>Creaks as it starts to rock.</summary>
    public AudioSource? creak;

    private SceneObject? bug;
    private float phase;
    private float amount;
    private bool warned;

    public bool Warning { get; private set; }

    protected override void Start() => bug = Engine.Find(SceneNames.Bug);

    protected override void FrameUpdate()
    {
        if (cupboard == null || look == null) return;
        bool near = false;
        if (bug != null && !bug.IsDestroyed && cupboard.canFall && !cupboard.ProppedUp)
        {
            var d = bug.Transform.Position2 - cupboard.Transform.Position2;
            near = d.Y > aboveY && MathF.Abs(d.X) < withinX;
        }
        Warning = near;
        if (near && !warned) creak?.PlayOneShot(creak.Clip);
        warned = near;
        float dt = Time.DeltaTime;
        amount += ((near ? 1f : 0f) - amount) * MathF.Min(1f, LeanFollow * dt);
        phase += RockSpeed * dt;
        look.LocalRotation = LeanDegrees * amount * MathF.Sin(phase);
    }
}
