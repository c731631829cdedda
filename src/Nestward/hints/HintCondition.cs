using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// When a hint mark is shown: <see cref="fullfilled"/> is true while it is. Game events and
/// scene callback lists turn it on and off; <see cref="conditionTurnOn"/> and
/// <see cref="conditionTurnOff"/> tell the world, which is how levels chain one mark after
/// another. A plain condition is driven by scene callbacks alone (<see cref="SetFullfilled"/>).
/// </summary>
public class HintCondition : Behaviour
{
    /// <summary>Raised when the mark turns on, and at start when it starts on.</summary>
    public CallbackList conditionTurnOn = new();
    /// <summary>Raised when the mark turns off.</summary>
    public CallbackList conditionTurnOff = new();

    private HintViewBase? view;
    private bool mFullfilled;
    private bool started;

    /// <summary>
    /// The mark's state. Content sets the initial value; until the condition has started a set
    /// only stores it, because start pushes it to the view and raises the turn-on itself.
    /// Afterwards every set reaches the view (also when nothing changed) and a change raises
    /// the matching callback list.
    /// </summary>
    [SceneField]
    public bool fullfilled
    {
        get => mFullfilled;
        set
        {
            bool old = mFullfilled;
            mFullfilled = value;
            if (!started) return;
            if (view != null) view.visible = value;
            if (!old && value) RaiseTurnOn();
            else if (old && !value) conditionTurnOff.Invoke();
        }
    }

    /// <summary>The same as setting <see cref="fullfilled"/>; for scene callback lists.</summary>
    public void SetFullfilled(bool value) => fullfilled = value;

    protected override void Start()
    {
        started = true;
        view = GetComponent<HintViewBase>();
        if (view != null) view.visible = mFullfilled;
        if (mFullfilled) RaiseTurnOn();
    }

    /// <summary>
    /// Called each time the mark has turned on (at start too), after the listeners of
    /// <see cref="conditionTurnOn"/> have heard it and while it is still on. Subclasses whose
    /// rules start at turning on (a hide timer, a check of what has arrived) put them here
    /// rather than subscribing to their own list, which would miss the raise at start.
    /// </summary>
    protected virtual void OnTurnedOn() { }

    private void RaiseTurnOn()
    {
        conditionTurnOn.Invoke();
        if (mFullfilled) OnTurnedOn();
    }
}
