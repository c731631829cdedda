using Nestward.Platform.Animation;
using Nestward.Platform.Core;

namespace Nestward.Bug;

/// <summary>
/// A small burst where a fly is eaten, so the catch reads at a glance: when the fly on the same
/// object stops being alive, the burst's animator gets its "burst" trigger once.
/// </summary>
public sealed class FlyEatenBurst : Behaviour
{
    public const string BurstTrigger = "burst";

    /// <summary>The burst's animator (a child of the fly).</summary>
    public Animator? burst;

    private FlyScript? fly;
    private bool wasAlive = true;

    public bool Burst { get; private set; }

    protected override void Start() => fly = GetComponent<FlyScript>();

    protected override void FrameUpdate()
    {
        if (fly == null || !wasAlive || fly.IsAlive) return;
        wasAlive = false;
        Burst = true;
        burst?.SetTrigger(BurstTrigger);
    }
}
