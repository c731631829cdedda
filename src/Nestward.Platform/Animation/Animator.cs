using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each advance (frame step 5, run by
/// the <see cref="AnimationSystem"/>) does, in order:
/// <list type="number">
/// <item>enter the entry state when the animator has just started or been re-enabled, or the
/// state asked for by <see cref="Play"/>; otherwise move the state's time on by the frame time
/// (scaled or unscaled) × <see cref="Speed"/> × the state's speed, firing the events passed;</item>
/// <item>take at most one transition: transitions from any state first, then the current
/// state's, each in the order written; the triggers it tests are reset;</item>
/// <item>write the clip's tracks at the state's time, then tell <see cref="IAnimationApplied"/>
/// components.</item>
/// </list>
/// Entering a state sets its time to 0, runs its state-enter callbacks, then fires its events
/// at time 0. Disabling the animator (or deactivating its object) forgets the state and puts
/// the parameters back to their defaults, so the next enabling plays the entry path again.
/// Parameters set while the object is inactive are kept for its activation.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Seconds by which a time counts as reached early. Frame times summed in float drift a
    /// little below the decimal times written in content (3 × 0.1 s ends short of 0.3 s); without
    /// this an event or exit time written at 0.3 s would slip a whole frame.
    /// </summary>
    private const double TimeTolerance = 1e-5;

    private AnimatorController? controller;
    private ParameterValue[] values = Array.Empty<ParameterValue>();
    private AnimatorUpdateMode? updateModeOverride;
    private float speed = 1f;

    private int current = -1;
    private int pending = -1;
    private double stateTime;
    /// <summary>Bumped whenever the state is entered or forgotten, so that a pass can tell that a callback changed it.</summary>
    private int generation;

    private StateRuntime[]? runtime;
    private IAnimationApplied[] appliedListeners = Array.Empty<IAnimationApplied>();
    private HashSet<string>? warned;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The state machine this animator plays; set from content by name ("controller: bug").</summary>
    [SceneField]
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            values = new ParameterValue[value?.Parameters.Count ?? 0];
            runtime = null;
            ResetState();
        }
    }

    /// <summary>The clock this animator follows: the controller's unless set here.</summary>
    [SceneField]
    public AnimatorUpdateMode UpdateMode
    {
        get => updateModeOverride ?? controller?.UpdateMode ?? AnimatorUpdateMode.Scaled;
        set => updateModeOverride = value;
    }

    /// <summary>Multiplies every state's speed; 0 holds the animation (transitions still run).</summary>
    [SceneField]
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: animator speed must be 0 or more");
            speed = value;
        }
    }

    // ---- state -------------------------------------------------------------------------------
    /// <summary>The state playing now; "" before the first advance after enabling.</summary>
    public string CurrentStateName => current >= 0 ? controller!.States[current].Name : "";
    public AnimatorState? CurrentState => current >= 0 ? controller!.States[current] : null;
    /// <summary>Seconds of the current state's clip time played (it keeps growing past the clip's length).</summary>
    public float StateTime => (float)stateTime;
    /// <summary>Plays of the current state: 0 on entering, 1 when its clip has played once.</summary>
    public float NormalizedTime => current >= 0 ? (float)(stateTime / controller!.States[current].Length) : 0f;
    public bool IsInState(string name) => current >= 0 && controller!.States[current].Name == name;

    /// <summary>Enters the named state at the next advance, whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        int i = controller?.StateIndex(stateName) ?? -1;
        if (i < 0)
        {
            Warn("state:" + stateName, $"{this}: animator '{controller?.Name ?? "(none)"}' has no state '{stateName}'");
            return;
        }
        pending = i;
    }

    /// <summary>Finds the tracks' targets and the events' receivers again (after children or components were added).</summary>
    public void Rebind() => runtime = null;

    // ---- parameters --------------------------------------------------------------------------
    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) values[i].Bool = value; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) values[i].Int = value; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) values[i].Float = value; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) values[i].Bool = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) values[i].Bool = false; }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i >= 0 && controller!.Parameters[i].Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) return values[i].Bool;
        Param(name, AnimatorParameterType.Bool);
        return false;
    }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? values[i].Int : 0; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? values[i].Float : 0f; }

    /// <summary>
    /// The parameter's index if it exists with this type; otherwise -1 and one warning per name:
    /// a state machine missing a parameter is a content error that must not stop the game.
    /// </summary>
    private int Param(string name, AnimatorParameterType type)
    {
        if (controller == null)
        {
            Warn("", $"{this}: animator has no controller; parameter '{name}' is ignored");
            return -1;
        }
        int i = controller.ParameterIndex(name);
        if (i >= 0 && controller.Parameters[i].Type == type) return i;
        Warn("param:" + name, i < 0
            ? $"{this}: animator '{controller.Name}' has no parameter '{name}'"
            : $"{this}: parameter '{name}' of animator '{controller.Name}' is a {controller.Parameters[i].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
        return -1;
    }

    private void Warn(string key, string text)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(text);
    }

    private void ResetParameters()
    {
        if (controller == null) return;
        var ps = controller.Parameters;
        for (int i = 0; i < ps.Count; i++)
            values[i] = new ParameterValue { Bool = ps[i].DefaultBool, Int = ps[i].DefaultInt, Float = ps[i].DefaultFloat };
    }

    private void ResetState()
    {
        ResetParameters();
        current = -1;
        pending = -1;
        stateTime = 0;
        generation++;
    }

    // ---- hooks -------------------------------------------------------------------------------
    protected internal override void OnEnabled()
    {
        var system = Engine.GetSystem<AnimationSystem>();
        if (system == null) Warn("system", $"{this}: the engine has no AnimationSystem; the animator will not play");
        else system.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Engine.GetSystem<AnimationSystem>()?.Remove(this);
        ResetState();
    }

    // ---- advancing ---------------------------------------------------------------------------
    /// <summary>One advance by <paramref name="dt"/> seconds of the animator's clock.</summary>
    internal void Advance(float dt)
    {
        var c = controller;
        if (c == null) return;
        if (runtime == null) Bind(c);

        if (pending >= 0)
        {
            int p = pending;
            pending = -1;
            if (!Enter(p)) return;
        }
        else if (current < 0)
        {
            if (!Enter(c.EntryState)) return;
        }
        else if (!Step(dt)) return;

        var t = FindTransition(c);
        if (t != null)
        {
            for (int i = 0; i < t.Conditions.Count; i++)
            {
                int p = t.Conditions[i].Parameter;
                if (c.Parameters[p].Type == AnimatorParameterType.Trigger) values[p].Bool = false;
            }
            if (!Enter(t.To)) return;
        }

        ApplyPose();
    }

    /// <summary>Enters a state; false when a callback or event disabled the animator or changed its state.</summary>
    private bool Enter(int state)
    {
        current = state;
        stateTime = 0;
        int g = ++generation;
        var rt = runtime![state];
        var name = controller!.States[state].Name;
        var callbacks = rt.Callbacks;
        for (int i = 0; i < callbacks.Length; i++)
        {
            callbacks[i].OnStateEnter(this, name);
            if (generation != g || !IsActiveAndEnabled) return false;
        }
        return FireEvents(rt, controller.States[state], -1.0, 0.0, g);
    }

    private bool Step(float dt)
    {
        var state = controller!.States[current];
        double before = stateTime;
        stateTime += (double)dt * speed * state.Speed;
        if (stateTime <= before) return true;
        return FireEvents(runtime![current], state, before, stateTime, generation);
    }

    /// <summary>Fires the events whose times fall in (from, to] of the state's unwrapped time, in time order.</summary>
    private bool FireEvents(StateRuntime rt, AnimatorState state, double from, double to, int g)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0) return true;
        var events = clip.Events;
        double length = clip.Length;
        long firstLoop = 0, lastLoop = 0;
        // Comparing against the window moved by the tolerance keeps consecutive windows
        // disjoint, so an event still fires exactly once.
        from += TimeTolerance;
        to += TimeTolerance;
        if (state.Loop)
        {
            firstLoop = Math.Max(0, (long)Math.Floor(from / length));
            lastLoop = (long)Math.Floor(to / length);
        }
        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            double offset = loop * length;
            for (int i = 0; i < events.Count; i++)
            {
                double at = offset + events[i].Time;
                if (at <= from) continue;
                if (at > to) break;
                var calls = rt.Events[i];
                for (int k = 0; k < calls.Length; k++)
                {
                    if (calls[k].Target.IsDestroyed) continue;
                    calls[k].Invoke(events[i]);
                    if (generation != g || !IsActiveAndEnabled) return false;
                }
            }
        }
        return true;
    }

    private AnimatorTransition? FindTransition(AnimatorController c)
    {
        var any = c.TransitionsFromAny;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == current && !t.CanTransitionToSelf) continue;
            if (Ready(c, t)) return t;
        }
        var own = c.TransitionsFrom(current);
        for (int i = 0; i < own.Length; i++)
            if (Ready(c, own[i])) return own[i];
        return null;
    }

    private bool Ready(AnimatorController c, AnimatorTransition t)
    {
        if (t.HasExitTime && stateTime + TimeTolerance < (double)t.ExitTime * controller!.States[current].Length) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            var v = values[cond.Parameter];
            bool isInt = c.Parameters[cond.Parameter].Type == AnimatorParameterType.Int;
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => isInt ? v.Int > cond.Threshold : v.Float > cond.Threshold,
                AnimatorConditionMode.Less => isInt ? v.Int < cond.Threshold : v.Float < cond.Threshold,
                AnimatorConditionMode.Equals => v.Int == (int)cond.Threshold,
                AnimatorConditionMode.NotEquals => v.Int != (int)cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ApplyPose()
    {
        var state = controller!.States[current];
        var rt = runtime![current];
        if (state.Clip != null && rt.Tracks.Length > 0)
        {
            double length = state.Clip.Length;
            float t = (float)(state.Loop ? stateTime % length : Math.Min(stateTime, length));
            int g = generation;
            var tracks = rt.Tracks;
            for (int i = 0; i < tracks.Length; i++)
            {
                tracks[i].Apply(t);
                // An active track may switch off the animator's own object.
                if (generation != g) return;
            }
        }
        var listeners = appliedListeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i].OnAnimationApplied(this);
    }

    // ---- binding -----------------------------------------------------------------------------
    private void Bind(AnimatorController c)
    {
        var byClip = new Dictionary<AnimationClip, (TrackBinding[], EventCall[][])>();
        var rt = new StateRuntime[c.States.Count];
        var components = Object.Components;
        for (int s = 0; s < rt.Length; s++)
        {
            var state = c.States[s];
            TrackBinding[] tracks = Array.Empty<TrackBinding>();
            EventCall[][] events = Array.Empty<EventCall[]>();
            if (state.Clip != null)
            {
                if (!byClip.TryGetValue(state.Clip, out var bound))
                    byClip[state.Clip] = bound = (BindTracks(state.Clip), BindEvents(state.Clip, components));
                (tracks, events) = bound;
            }
            var callbacks = new StateEnterCallback[state.Callbacks.Count];
            for (int i = 0; i < callbacks.Length; i++) callbacks[i] = state.Callbacks[i].CloneForAnimator();
            rt[s] = new StateRuntime(tracks, events, callbacks);
        }
        var listeners = new List<IAnimationApplied>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimationApplied l && !components[i].IsDestroyed) listeners.Add(l);
        appliedListeners = listeners.ToArray();
        runtime = rt;
    }

    private TrackBinding[] BindTracks(AnimationClip clip)
    {
        var list = new List<TrackBinding>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? Object : Object.FindChild(track.Path);
            var binding = target == null ? null : track.Bind(target);
            if (binding != null) list.Add(binding);
            else if (target == null) Log.Warning($"{this}: clip '{clip.Name}' animates '{track.Path}', which is not a child of the object");
            else Log.Warning($"{this}: clip '{clip.Name}' animates {track.Describe()}, which '{target.Path}' does not have");
        }
        return list.ToArray();
    }

    private EventCall[][] BindEvents(AnimationClip clip, IReadOnlyList<Component> components)
    {
        var result = new EventCall[clip.Events.Count][];
        var calls = new List<EventCall>();
        for (int i = 0; i < result.Length; i++)
        {
            var e = clip.Events[i];
            calls.Clear();
            for (int k = 0; k < components.Count; k++)
                if (!components[k].IsDestroyed && EventReceivers.TryGet(components[k], e, out var call)) calls.Add(call);
            if (calls.Count == 0)
                Log.Warning($"{this}: no component has a public method '{e.Method}' for the event at {e.Time:0.###} s of clip '{clip.Name}'");
            result[i] = calls.ToArray();
        }
        return result;
    }

    private struct ParameterValue
    {
        public bool Bool;
        public int Int;
        public float Float;
    }

    /// <summary>What a state needs at run time on this object: bound tracks, event receivers, own callbacks.</summary>
    private sealed record StateRuntime(TrackBinding[] Tracks, EventCall[][] Events, StateEnterCallback[] Callbacks);
}
