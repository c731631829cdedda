using System.Collections;
using Nestward.Platform.Physics;

namespace Nestward.Platform.Core;

/// <summary>
/// The base of everything attached to a scene object. A component overrides only the hooks it
/// uses; the engine finds out which once per type and calls nothing else.
///
/// Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="Wake"/>: once, when the object is first active in the hierarchy: at once
/// inside instantiation, <c>AddComponent</c> or a scene load (after the whole built tree has its
/// fields and references).</item>
/// <item><see cref="OnEnabled"/>: after Wake and every time the component becomes enabled and
/// its object active.</item>
/// <item><see cref="Start"/>: once, before the component's first physics step or frame update,
/// at the next start point of the frame (before the physics phase or before frame updates).</item>
/// <item>Each frame: <see cref="PhysicsStep"/> per fixed step, contact and trigger hooks after
/// each world step, <see cref="FrameUpdate"/>, routines, animators,
/// <see cref="LateFrameUpdate"/>, drawing.</item>
/// <item><see cref="OnDisabled"/> when disabled or deactivated; deactivating the object also
/// stops the component's routines.</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it was destroyed (only if it
/// had woken).</item>
/// </list>
/// Components of one object run in the order they were added; objects in creation order.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public Engine Engine => Object.Engine;
    public Time Time => Object.Engine.Time;

    internal bool IsAttached => owner != null;
    internal long Sequence { get; private set; }
    internal HookMask Hooks { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    /// <summary>Set once the object builder has checked the class's declared needs, so Start need not again.</summary>
    internal bool ContractChecked { get; set; }
    /// <summary>True while OnEnabled has run without a matching OnDisabled.</summary>
    internal bool LiveEnabled { get; set; }
    internal bool InStartQueue { get; set; }
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        Sequence = obj.Engine.NextComponentSequence();
        Hooks = HookMasks.Of(GetType());
    }

    /// <summary>The component's own enabled flag; plain components are always enabled.</summary>
    internal virtual bool EnabledSelf => true;

    public bool IsActiveAndEnabled => owner != null && !IsDestroyed && owner.ActiveInHierarchy && EnabledSelf;

    // ---- hooks -----------------------------------------------------------------------------
    protected internal virtual void Wake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void Start() { }
    protected internal virtual void PhysicsStep() { }
    protected internal virtual void FrameUpdate() { }
    protected internal virtual void LateFrameUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>What ends this component's subscriptions, run when it is destroyed.</summary>
    private List<Action>? unsubscribers;

    /// <summary>
    /// Listens to <paramref name="list"/> for as long as this component lives: the subscription
    /// ends when the component is destroyed, with no unsubscribing of its own.
    /// </summary>
    protected void Subscribe(CallbackList list, Action callback)
    {
        list.Add(callback);
        (unsubscribers ??= new()).Add(() => list.Remove(callback));
    }

    /// <inheritdoc cref="Subscribe(CallbackList, Action)"/>
    protected void Subscribe<T>(CallbackList<T> list, Action<T> callback)
    {
        list.Add(callback);
        (unsubscribers ??= new()).Add(() => list.Remove(callback));
    }

    /// <summary>Ends every subscription made through <see cref="Subscribe(CallbackList, Action)"/>; the engine calls it at destruction.</summary>
    internal void EndSubscriptions()
    {
        if (unsubscribers == null) return;
        foreach (var end in unsubscribers) end();
        unsubscribers = null;
    }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationBackground(bool inBackground) { }
    protected internal virtual void ContactBegin(Collision collision) { }
    protected internal virtual void ContactStay(Collision collision) { }
    protected internal virtual void ContactEnd(Collision collision) { }
    protected internal virtual void TriggerBegin(Collider other) { }
    protected internal virtual void TriggerStay(Collider other) { }
    protected internal virtual void TriggerEnd(Collider other) { }

    // ---- routines --------------------------------------------------------------------------
    /// <summary>Starts a timed routine owned by this component; it runs to its first yield now.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle? handle) { if (handle != null) Engine.Routines.Stop(handle); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- shortcuts -------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => Object.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public bool CompareTag(string tag) => Object.CompareTag(tag);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Path}:{GetType().Name}";
}
