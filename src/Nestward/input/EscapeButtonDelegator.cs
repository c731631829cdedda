using Nestward.Platform.Core;

namespace Nestward.Input;

/// <summary>
/// The one back-key handler that outlives scene changes: when the back key is released it runs
/// the enabled <see cref="EscapeAction"/> with the highest priority (the later one on a tie).
/// </summary>
public sealed class EscapeButtonDelegator : Behaviour
{
    private static readonly EngineSingleton<EscapeButtonDelegator> instance = new();
    public static EscapeButtonDelegator? Instance => instance.Value;

    private readonly List<EscapeAction> escapeActions = new();
    private ControlBindings bindings = ControlBindings.Defaults;
    /// <summary>Whether the back press held now was taken by something else, so letting it go goes nowhere.</summary>
    private bool pressTaken;

    /// <summary>Raised on every back-key release, after the action; the interface click plays here.</summary>
    public CallbackList BackKeyReleased = new();

    public IReadOnlyList<EscapeAction> Actions => escapeActions;

    protected override void Wake()
    {
        if (Instance != null)
        {
            Engine.Destroy(this);
            return;
        }
        instance.Value = this;
        Engine.KeepAcrossScenes(Object);
        escapeActions.Clear();
        bindings = ControlBindings.FromServices(Engine.Services);
    }

    protected override void OnDestroyed()
    {
        instance.Release(this);
    }

    /// <summary>Reads the key bindings again after the player changed them.</summary>
    public void ReloadBindings() => bindings = ControlBindings.FromServices(Engine.Services);

    /// <summary>
    /// The back press held now answered something else (it cancelled a key wait): its release
    /// runs no back action.
    /// </summary>
    public void TakePress() => pressTaken = true;

    public void AddAction(EscapeAction a) => escapeActions.Add(a);
    public void RemoveAction(EscapeAction a) => escapeActions.Remove(a);

    protected override void FrameUpdate()
    {
        var input = Engine.Input;
        bool released = bindings.Back.ReleasedThisFrame(input);
        // A tap that came and went between two frames is never seen held nor released: forget it then too.
        if (pressTaken && (released || !bindings.Back.IsHeld(input)))
        {
            pressTaken = false;
            return;
        }
        if (!released) return;
        EscapeAction? best = null;
        for (int i = 0; i < escapeActions.Count; i++)
            if (best == null || escapeActions[i].priority >= best.priority) best = escapeActions[i];
        best?.action.Invoke();
        BackKeyReleased.Invoke();
    }
}
