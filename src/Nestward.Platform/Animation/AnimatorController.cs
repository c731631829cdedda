/*
 * Checks a state machine once, in the constructor, and sorts it into lookups that animators read
 * on each advance. Names become indices, and transitions, conditions and the animator's parameter
 * values all work by index. Transitions are grouped by the state they leave, in the order written,
 * with those from any state kept apart. An animator tries the any-state group first, then its
 * current state's, and takes the first that is ready. The playing state and parameter values live
 * in each animator, which is what lets several share one controller.
 */
namespace Nestward.Platform.Animation;

/// <summary>
/// A state machine as data, shared by every <see cref="Animator"/> that plays it: parameters,
/// states with their clips and state-enter callbacks, transitions, the entry state and the
/// clock it follows. Loaded from content/animators/&lt;name&gt;.yaml or built in code.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Run" and "run" are two parameters.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by state; a state with no way out has an empty array, not null.
    /// </summary>
    private readonly AnimatorTransition[][] transitionsFrom;
    private readonly AnimatorTransition[] transitionsFromAny;
    private readonly AnimationClip[] clips;

    public AnimatorController(
        string name,
        IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions,
        int entryState = 0,
        AnimatorUpdateMode updateMode = AnimatorUpdateMode.Scaled)
    {
        if (states.Count == 0) throw new ArgumentException($"animator '{name}' has no states", nameof(states));
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // with 3 states, -1 fails just as 3 does.
        if ((uint)entryState >= (uint)states.Count) throw new ArgumentOutOfRangeException(nameof(entryState));
        Name = name;
        // The lists are kept, not copied. Changing one afterwards would leave the indices and
        // groups built below out of step with it.
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        EntryState = entryState;
        UpdateMode = updateMode;

        for (int i = 0; i < parameters.Count; i++)
            if (!parameterIndex.TryAdd(parameters[i].Name, i))
                throw new ArgumentException($"animator '{name}' has two parameters named '{parameters[i].Name}'", nameof(parameters));
        for (int i = 0; i < states.Count; i++)
            if (!stateIndex.TryAdd(states[i].Name, i))
                throw new ArgumentException($"animator '{name}' has two states named '{states[i].Name}'", nameof(states));

        var from = new List<AnimatorTransition>[states.Count];
        for (int i = 0; i < from.Length; i++) from[i] = new List<AnimatorTransition>();
        var any = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            if ((uint)t.To >= (uint)states.Count) throw new ArgumentException($"a transition of animator '{name}' leads to state {t.To}, which does not exist", nameof(transitions));
            // Animators index their values with this number unchecked, so a bad one must fail here
            // rather than in mid-frame.
            foreach (var c in t.Conditions)
                if ((uint)c.Parameter >= (uint)parameters.Count) throw new ArgumentException($"a condition of animator '{name}' tests parameter {c.Parameter}, which does not exist", nameof(transitions));
            // Appending keeps the written order, which is the priority when several transitions
            // are ready at once.
            if (t.From == AnimatorTransition.AnyState) any.Add(t);
            else if ((uint)t.From < (uint)states.Count) from[t.From].Add(t);
            else throw new ArgumentException($"a transition of animator '{name}' starts at state {t.From}, which does not exist", nameof(transitions));
        }
        transitionsFrom = Array.ConvertAll(from, l => l.ToArray());
        transitionsFromAny = any.ToArray();

        var distinct = new List<AnimationClip>();
        foreach (var s in states)
        {
            // States may share a clip or have none: walk, none, walk yields one entry.
            if (s.Clip == null || distinct.Contains(s.Clip)) continue;
            distinct.Add(s.Clip);
        }
        clips = distinct.ToArray();
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    /// <summary>Index of the state every animator enters when it starts or is re-enabled.</summary>
    public int EntryState { get; }
    public AnimatorUpdateMode UpdateMode { get; }
    /// <summary>The distinct clips of the states.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>The parameter's index, or -1.</summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;
    /// <summary>The state's index, or -1.</summary>
    public int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Needs a valid state index; animators ask only after entering a state.
    /// </summary>
    internal AnimatorTransition[] TransitionsFrom(int state) => transitionsFrom[state];
    internal AnimatorTransition[] TransitionsFromAny => transitionsFromAny;
}
