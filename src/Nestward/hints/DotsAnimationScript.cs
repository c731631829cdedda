using System.Collections;
using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// A dotted trail that draws itself dot by dot: its direct children, in order, are the dots.
/// While visible it shows dot 0, 1, … one step apart, waits a step, hides them in the same
/// order, and starts over. Turning the view off lets the running cycle finish, so a trail never
/// vanishes half drawn; disabling the component stops it at once and hides every dot.
/// </summary>
public sealed class DotsAnimationScript : HintViewBase
{
    /// <summary>Seconds per step of the animation.</summary>
    public float animationSpeed = 0.3f;
    /// <summary>Wait in real time, for trails that must move while the game is paused.</summary>
    public bool unscaledTime;

    private SceneObject[]? dots;
    private bool mVisible;
    private RoutineHandle? running;
    private object? wait;

    public IReadOnlyList<SceneObject> Dots { get { Init(); return dots!; } }
    public bool IsAnimating => running != null;

    public override bool visible
    {
        set
        {
            if (dots != null && value && !mVisible)
            {
                mVisible = true;
                StartAnimation();
            }
            else mVisible = value;
        }
    }

    private void Init()
    {
        if (dots != null) return;
        dots = new SceneObject[Transform.ChildCount];
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i] = Transform.GetChild(i).Object;
            dots[i].SetActive(false);
        }
        // One wait object for the trail's whole life: the cycle allocates nothing.
        wait = unscaledTime ? new WaitForSecondsUnscaled(animationSpeed) : new WaitForSeconds(animationSpeed);
    }

    protected override void Start()
    {
        Init();
        if (mVisible) StartAnimation();
    }

    protected override void OnEnabled()
    {
        Init();
        if (mVisible) StartAnimation();
    }

    protected override void OnDisabled()
    {
        Init();
        StopRoutine(running);
        running = null;
        for (int i = 0; i < dots!.Length; i++) dots[i].SetActive(false);
    }

    private void StartAnimation()
    {
        if (running != null || !IsActiveAndEnabled) return;
        running = StartRoutine(Animate());
    }

    private IEnumerator Animate()
    {
        do
        {
            for (int i = 0; i < dots!.Length; i++)
            {
                dots[i].SetActive(true);
                yield return wait;
            }
            yield return wait;
            for (int i = 0; i < dots.Length; i++)
            {
                dots[i].SetActive(false);
                yield return wait;
            }
        } while (mVisible);
        running = null;
    }
}
