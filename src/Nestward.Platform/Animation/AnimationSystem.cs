using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>
/// Advances every enabled animator in frame step 5, each by the scaled or the unscaled frame
/// time as its update mode says, in the order they were enabled. Hosts add it once:
/// <c>engine.AddSystem(new AnimationSystem())</c>.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = new();
    private bool holes;

    /// <summary>Animators currently enabled and registered.</summary>
    public int Count { get; private set; }

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = animators.Count;
        animators.Add(animator);
        Count++;
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.SystemSlot;
        if (slot < 0 || slot >= animators.Count || animators[slot] != animator) return;
        animators[slot] = null;
        animator.SystemSlot = -1;
        holes = true;
        Count--;
    }

    protected internal override void AdvanceAnimation()
    {
        var time = Engine.Time;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        // Animators enabled during the pass (by callbacks or events) wait for the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            a.Advance(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaled : scaled);
        }
        if (holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.SystemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = false;
    }
}
