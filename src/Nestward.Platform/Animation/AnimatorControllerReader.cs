/*
 * Turns the YAML text of one state machine into an AnimatorController, checking names, ranges and
 * cross references on the way so that a mistake in the text stops the read with its position.
 * ReadFile loads the text and hands it to Read, which parses it and gives the root mapping to a
 * new Reader. The Reader works in dependency order: parameters and clips first, then states, which
 * may name clips, then the entry state and the transitions, which refer to states and parameters
 * by index. Its lists and name lookups are filled by the earlier steps and read by the later ones,
 * so the order of those steps is part of its correctness.
 */
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using static Nestward.Platform.Animation.AnimationYaml;

namespace Nestward.Platform.Animation;

/// <summary>
/// Reads a state machine file (content/animators/&lt;name&gt;.yaml). Every problem is a
/// <see cref="ContentException"/> naming the file, the line and the field; unknown fields are
/// errors. The format:
/// <code>
/// update_mode: unscaled            # scaled (default) | unscaled
/// entry: show                      # the entry state; the first state when left out
/// parameters:
///   Hide: trigger                  # bool | int | float | trigger
///   grounded: { type: bool, default: true }
/// states:
///   - name: show
///     clip: appear                 # a clip of clips:, or a clip written inline here
///     speed: 1                     # optional; loop: true|false overrides the clip's flag
///     callbacks: [PopupAnimatorCallback]          # or - BugJumpAudio: { volume_scale: 0.5 }
///   - name: popup_visible
///     callbacks: [PopupAnimatorCallback]
/// transitions:
///   - { from: show, to: popup_visible, exit_time: 1 }
///   - { from: any, to: hide, conditions: [Hide] }  # "flag", "!flag", "vel > 0.1", "dir == 1", "dir != 0", "vel &lt; 0"
/// clips:
///   appear:
///     length: 0.3                  # seconds; the last key or event when left out
///     loop: false
///     tracks:
///       - { property: scale, keys: [[0, [0.8, 0.8]], [0.3, [1, 1]]] }
///       - { property: color, path: Panel, keys: [[0, "#ffffff00"], [0.3, "#ffffff"]] }
///       - { property: active, path: Glow, keys: [[0, false], [0.2, true]] }
///       - { component: LampScript, property: intensity, interpolation: smooth, keys: [[0, 0], [0.3, 1]] }
///     events:
///       - { time: 0.2, method: OnStep }
///       - { time: 0.25, method: Say, arg: "hello" }   # arg: a whole number, a number or text
/// </code>
/// Track properties without a component: position ([x, y] or [x, y, z]), rotation (degrees),
/// scale ([sx, sy] or one number), active (true/false), color and sprite (members Color and
/// Sprite of the SpriteRenderer). With a component: any float, int, bool, colour or asset
/// member, or one axis of a vector member ("position.x"). Scalar keys may carry tangents:
/// [time, value, in, out].
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>The component that colour and sprite tracks animate when they name none.</summary>
    public const string DefaultRendererComponent = "SpriteRenderer";
    /// <summary>
    /// A track with property color and no component goes through the same member lookup as one that
    /// names SpriteRenderer and Color itself; the same holds for sprite. Renaming either member on
    /// that component therefore means changing the constant here as well.
    /// </summary>
    public const string DefaultColorMember = "Color";
    public const string DefaultSpriteMember = "Sprite";

    /// <summary>Reads the file at <paramref name="fullPath"/> inside the database's content folder.</summary>
    public static AnimatorController ReadFile(ContentDatabase db, string fullPath, string name)
    {
        // The context carries the display path, so errors raised during parsing and reading show
        // that path and not the full one on disk.
        var ctx = new ContentContext(db, db.DisplayPath(fullPath));
        return Read(YamlFile.ReadFileText(fullPath, ctx.File), name, ctx);
    }

    /// <summary>Reads a state machine from YAML text; errors name <c>ctx.File</c>.</summary>
    public static AnimatorController Read(string yaml, string name, ContentContext ctx)
    {
        // The top level has to be a mapping; a list or a bare value at the root is refused here,
        // before a field is looked up.
        var root = Mapping(ctx, YamlFile.ReadText(yaml, ctx), "an animator file");
        // A Reader collects parameters, clips and states in its own fields, so each read gets a
        // new one. Reusing one would report the names of the previous read as duplicates.
        return new Reader(ctx, name).Controller(root);
    }

    /// <summary>
    /// Holds the state of a single read. Controller is the entry point and is run once per
    /// instance; the other methods either fill the lists and lookups below or resolve names against
    /// them. Problems are thrown at once through ctx.Error with the offending node, so a controller
    /// is returned only when the whole read has succeeded.
    /// </summary>
    private sealed class Reader(ContentContext ctx, string name)
    {
        /// <summary>
        /// A parameter's position in this list is the number that parameterIndex stores and that
        /// AnimatorCondition.Parameter carries. The list must only be appended to: inserting or
        /// sorting would make conditions test the wrong parameter.
        /// </summary>
        private readonly List<AnimatorParameter> parameters = new();
        /// <summary>
        /// Ordinal comparison makes names case-sensitive, here and in the clip and state lookups:
        /// Hide and hide are two different parameters.
        /// </summary>
        private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds only the clips defined under clips:. A clip written inline in a state is not
        /// entered, so another state cannot refer to it by name.
        /// </summary>
        private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
        /// <summary>
        /// List position is the state's identity: the entry state and the From and To of
        /// transitions are indexes into this list, handed out through stateIndex.
        /// </summary>
        private readonly List<AnimatorState> states = new();
        private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

        public AnimatorController Controller(ContentNode root)
        {
            // The accepted names are given without underscores, so update_mode in the text is
            // looked up as updatemode, and exit_time further down as exittime. A new field must be
            // added to this list, or it is rejected as unknown.
            var f = Fields(ctx, root, "an animator", "updatemode", "entry", "parameters", "states", "transitions", "clips");
            var mode = f.TryGetValue("updatemode", out var m) ? Enum<AnimatorUpdateMode>(ctx, m.Value, "update_mode") : AnimatorUpdateMode.Scaled;
            // Parameters have to be read before transitions, because a condition is resolved to an
            // index and checked against the parameter's type as soon as it is read. Where the
            // sections stand in the text does not matter; only this call order does.
            if (f.TryGetValue("parameters", out var p)) Parameters(p.Value);
            // Clips come before states, since a state that names a clip looks it up immediately
            // and fails if it is not there yet.
            if (f.TryGetValue("clips", out var c)) Clips(c.Value);
            if (!f.TryGetValue("states", out var s)) throw ctx.Error(root, "an animator needs 'states'");
            States(s.Value);
            // An empty states list passes the check for the field itself but is refused here;
            // without a state, the default entry index 0 would point at nothing.
            if (states.Count == 0) throw ctx.Error(s.Value, "an animator needs at least one state");
            int entry = 0;
            // Resolved only after the states are read, so entry may name a state wherever it
            // stands in the list. Without the field, index 0 remains, which is the first state
            // listed.
            if (f.TryGetValue("entry", out var e)) entry = State(e.Value, "entry");
            var transitions = f.TryGetValue("transitions", out var t) ? Transitions(t.Value) : new List<AnimatorTransition>();
            return new AnimatorController(name, parameters, states, transitions, entry, mode);
        }

        // ---- parameters ------------------------------------------------------------------
        private void Parameters(ContentNode node)
        {
            // A parameter is either a short form, "Hide: trigger", or a mapping with type and an
            // optional default. Both end in the same type check, and only the mapping form can set
            // defaultNode.
            foreach (var (keyNode, value) in Mapping(ctx, node, "parameters").Entries)
            {
                var pname = Text(ctx, keyNode, "a parameter name");
                // Entries are walked as a list, so a repeated name shows up here as an error
                // instead of silently replacing the earlier parameter.
                if (parameterIndex.ContainsKey(pname)) throw ctx.Error(keyNode, $"parameter '{pname}' is declared twice");
                AnimatorParameterType type;
                ContentNode? defaultNode = null;
                if (value.IsMapping)
                {
                    var f = Fields(ctx, value, $"parameter '{pname}'", "type", "default");
                    if (!f.TryGetValue("type", out var tn)) throw ctx.Error(value, $"parameter '{pname}' needs a 'type'");
                    type = ParameterType(tn.Value, pname);
                    if (f.TryGetValue("default", out var d)) defaultNode = d.Value;
                }
                else type = ParameterType(value, pname);

                var what = $"the default of parameter '{pname}'";
                // The type decides how the default is read and which slot it fills; a missing
                // default gives 0, 0 or false. A trigger is the fallback arm and refuses a default
                // outright: "Hide: { type: trigger, default: true }" is an error.
                var parameter = type switch
                {
                    AnimatorParameterType.Float => new AnimatorParameter(pname, type, DefaultFloat: defaultNode == null ? 0f : FiniteFloat(ctx, defaultNode, what)),
                    AnimatorParameterType.Int => new AnimatorParameter(pname, type, DefaultInt: defaultNode == null ? 0 : Int(ctx, defaultNode, what)),
                    AnimatorParameterType.Bool => new AnimatorParameter(pname, type, DefaultBool: defaultNode != null && Bool(ctx, defaultNode, what)),
                    _ => defaultNode == null ? new AnimatorParameter(pname, type) : throw ctx.Error(defaultNode, $"trigger '{pname}' has no default; it starts clear"),
                };
                // The count is taken before the append, so it equals the position the parameter is
                // about to get. Swapping these two lines would shift each index by one.
                parameterIndex[pname] = parameters.Count;
                parameters.Add(parameter);
            }
        }

        private AnimatorParameterType ParameterType(ContentNode node, string pname)
        {
            var t = Text(ctx, node, $"the type of parameter '{pname}'");
            // The word is normalized before matching, while the error message quotes it as it was
            // written.
            return ContentValues.NormalizeKey(t) switch
            {
                "bool" => AnimatorParameterType.Bool,
                "int" or "integer" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw ctx.Error(node, $"parameter '{pname}' has type '{t}'; use bool, int, float or trigger"),
            };
        }

        // ---- states ----------------------------------------------------------------------
        private void States(ContentNode node)
        {
            // Reads the states in list order, which fixes their indexes. Clip names are resolved
            // against the clips read earlier; the entry state and transitions are resolved later,
            // when the full list is known.
            foreach (var item in Sequence(ctx, node, "states").Items)
            {
                var map = Mapping(ctx, item, "a state");
                var f = Fields(ctx, map, "a state", "name", "clip", "speed", "loop", "callbacks");
                if (!f.TryGetValue("name", out var n)) throw ctx.Error(item, "a state needs a 'name'");
                var sname = Text(ctx, n.Value, "a state's name");
                if (stateIndex.ContainsKey(sname)) throw ctx.Error(n.Value, $"state '{sname}' is declared twice");
                var owner = $"state '{sname}'";

                AnimationClip? clip = null;
                if (f.TryGetValue("clip", out var c))
                {
                    // A mapping is a clip written in place and takes the state's name, so its
                    // errors read as clip 'show' for a state called show. Plain text is a
                    // reference and must match a clip under clips: exactly. Without the field the
                    // clip stays null, which is allowed.
                    if (c.Value.IsMapping) clip = Clip(sname, c.Value);
                    else
                    {
                        var cname = Text(ctx, c.Value, $"the clip of {owner}");
                        if (!clips.TryGetValue(cname, out clip)) throw ctx.Error(c.Value, $"{owner} plays clip '{cname}', which clips: does not define");
                    }
                }
                float speed = 1f;
                if (f.TryGetValue("speed", out var sp))
                {
                    speed = FiniteFloat(ctx, sp.Value, $"the speed of {owner}");
                    // Zero is accepted and only negative speeds are refused.
                    if (speed < 0) throw ctx.Error(sp.Value, $"the speed of {owner} must be 0 or more");
                }
                // Three outcomes matter here: true and false override the clip's own flag, while
                // null means the state says nothing. Defaulting to false would switch off looping
                // for clips that ask for it.
                bool? loop = f.TryGetValue("loop", out var l) ? Bool(ctx, l.Value, $"the loop flag of {owner}") : null;
                var callbacks = f.TryGetValue("callbacks", out var cb) ? Callbacks(cb.Value, owner) : new List<StateEnterCallback>();

                // As with parameters, the index is recorded before the append so that it matches
                // the state's position.
                stateIndex[sname] = states.Count;
                states.Add(new AnimatorState(sname, clip, speed, loop, callbacks));
            }
        }

        private List<StateEnterCallback> Callbacks(ContentNode node, string owner)
        {
            // Builds one new callback object for each listing, so two states that name the same
            // class do not share an instance or its field values.
            var result = new List<StateEnterCallback>();
            foreach (var item in Items(node))
            {
                ContentNode typeNode = item;
                ContentNode? fields = null;
                if (item.IsMapping)
                {
                    // The mapping form has the class name as its only key. Two keys in one item
                    // usually mean a missing dash, and are refused because it would be unclear
                    // which one names the class.
                    if (item.Entries.Count != 1) throw ctx.Error(item, $"a callback of {owner} is 'ClassName' or 'ClassName: {{ field: value }}'");
                    var (k, v) = item.Entries[0];
                    typeNode = k;
                    // "- BugJumpAudio:" with nothing after the colon counts as having no fields,
                    // and the callback keeps the values its constructor gives it.
                    if (!IsNull(v)) fields = Mapping(ctx, v, $"the fields of a callback of {owner}");
                }
                var typeName = Text(ctx, typeNode, $"a callback of {owner}");
                var type = ContentTypes.Find(typeof(StateEnterCallback), typeName, out var problem) ?? throw ctx.Error(typeNode, $"{owner}: {problem}");
                // CreateInstance needs a public constructor without parameters. Checking first
                // gives an error at the class name's position, where the call itself would throw
                // an exception that knows nothing of the file.
                if (type.GetConstructor(Type.EmptyTypes) == null) throw ctx.Error(typeNode, $"{type.Name} needs a constructor without parameters");
                var callback = (StateEnterCallback)Activator.CreateInstance(type)!;
                if (fields != null) ctx.Database.SetMembers(callback, fields, type.Name);
                result.Add(callback);
            }
            return result;
        }

        /// <summary>
        /// Translates a state name to its index for entry, from and to. It relies on States having
        /// finished, and what names the field in the error message.
        /// </summary>
        private int State(ContentNode node, string what)
        {
            var sname = Text(ctx, node, what);
            if (stateIndex.TryGetValue(sname, out var i)) return i;
            throw ctx.Error(node, $"{what}: there is no state '{sname}'");
        }

        // ---- transitions -----------------------------------------------------------------
        private List<AnimatorTransition> Transitions(ContentNode node)
        {
            var result = new List<AnimatorTransition>();
            foreach (var item in Sequence(ctx, node, "transitions").Items)
            {
                var map = Mapping(ctx, item, "a transition");
                var f = Fields(ctx, map, "a transition", "from", "to", "conditions", "exittime", "toself", "duration");
                if (!f.TryGetValue("from", out var fromNode)) throw ctx.Error(item, "a transition needs 'from' (a state, a list of states, or any)");
                if (!f.TryGetValue("to", out var toNode)) throw ctx.Error(item, "a transition needs 'to'");
                // The target goes straight to State, without the special case for any that from
                // has; "to: any" works only if a state really has that name.
                int to = State(toNode.Value, "the transition's 'to'");
                var conditions = new List<AnimatorCondition>();
                if (f.TryGetValue("conditions", out var cs))
                    foreach (var c in Items(cs.Value)) conditions.Add(Condition(c));
                // Presence is kept apart from the value because exit_time: 0 is a real exit time,
                // while a missing one also leaves exit at 0.
                bool hasExit = f.TryGetValue("exittime", out var et);
                float exit = 0f;
                if (hasExit)
                {
                    exit = FiniteFloat(ctx, et.Value, "exit_time");
                    if (exit < 0) throw ctx.Error(et.Value, "exit_time must be 0 or more (a normalized time: 1 is one play of the state)");
                }
                // The field is tolerated only with the value 0, so a text that asks for a blend
                // fails visibly instead of being played as an instant change.
                if (f.TryGetValue("duration", out var d) && FiniteFloat(ctx, d.Value, "duration") != 0f)
                    throw ctx.Error(d.Value, "transitions are instant: duration must be 0");
                bool toSelf = f.TryGetValue("toself", out var ts) && Bool(ctx, ts.Value, "to_self");
                // An empty conditions list counts the same as a missing one, because the test
                // looks at how many conditions were read. "exit_time: 0" satisfies the rule on its
                // own.
                if (!hasExit && conditions.Count == 0)
                    throw ctx.Error(item, "a transition needs conditions or an exit_time; without either it would fire every frame");

                var froms = new List<int>();
                foreach (var fn in Items(fromNode.Value))
                {
                    // The word any stands for the any-state marker only while no state is called
                    // any; a state of that name takes precedence. The comparison is exact, so Any
                    // is looked up as an ordinary state name.
                    if (fn.Value == "any" && !stateIndex.ContainsKey("any")) froms.Add(AnimatorTransition.AnyState);
                    else froms.Add(State(fn, "the transition's 'from'"));
                }
                if (froms.Count == 0) throw ctx.Error(fromNode.Value, "a transition needs 'from'");
                // ts.Value is null when the field was left out, so the check is about the field
                // being written at all: even "to_self: false" is refused without any among the
                // sources.
                if (ts.Value != null && !froms.Contains(AnimatorTransition.AnyState))
                    throw ctx.Error(ts.Key, "to_self applies only to transitions from any state");
                // One entry with several sources becomes one transition per source, in the order
                // written: "from: [show, idle], to: hide" gives show to hide, then idle to hide.
                // They all refer to the same conditions list, so changing it through one would
                // change the others.
                foreach (var from in froms)
                    result.Add(new AnimatorTransition { From = from, To = to, Conditions = conditions, HasExitTime = hasExit, ExitTime = exit, CanTransitionToSelf = toSelf });
            }
            return result;
        }

        /// <summary>
        /// Condition takes the first operator in this table that occurs in the text, not the one
        /// that stands leftmost. There is no entry for &gt;= or &lt;=: "vel &gt;= 1" matches
        /// "&gt;", leaves "= 1" as the number and is refused.
        /// </summary>
        private static readonly (string Op, AnimatorConditionMode Mode)[] Operators =
        {
            ("==", AnimatorConditionMode.Equals), ("!=", AnimatorConditionMode.NotEquals),
            (">", AnimatorConditionMode.Greater), ("<", AnimatorConditionMode.Less),
        };

        /// <summary>"flag", "!flag", "name &gt; 0.5", "name &lt; 0", "name == 2", "name != 0", or { parameter, mode, value }.</summary>
        private AnimatorCondition Condition(ContentNode node)
        {
            string pname;
            AnimatorConditionMode mode;
            float threshold = 0f;
            // Points at the node to blame for a bad threshold: the whole condition in the short
            // form, or the value field when the mapping form gives one.
            ContentNode valueNode = node;
            if (node.IsMapping)
            {
                var f = Fields(ctx, node, "a condition", "parameter", "mode", "value");
                if (!f.TryGetValue("parameter", out var pn)) throw ctx.Error(node, "a condition needs a 'parameter'");
                pname = Text(ctx, pn.Value, "a condition's parameter");
                // A mapping without a mode tests that the flag is set, just as a bare name does in
                // the short form.
                mode = f.TryGetValue("mode", out var mn) ? Enum<AnimatorConditionMode>(ctx, mn.Value, "a condition's mode") : AnimatorConditionMode.If;
                if (f.TryGetValue("value", out var vn)) { threshold = FiniteFloat(ctx, vn.Value, "a condition's value"); valueNode = vn.Value; }
            }
            else
            {
                var text = Text(ctx, node, "a condition").Trim();
                mode = AnimatorConditionMode.If;
                pname = text;
                foreach (var (op, m) in Operators)
                {
                    // For "vel > 0.1" the first two operators are not found; ">" is found at
                    // position 4, giving the name "vel", the mode Greater and the threshold 0.1. A
                    // condition without an operator leaves the loop with the whole text as its
                    // name.
                    int at = text.IndexOf(op, StringComparison.Ordinal);
                    if (at < 0) continue;
                    pname = text[..at].Trim();
                    mode = m;
                    var number = text[(at + op.Length)..].Trim();
                    // Parsing uses the invariant culture so that 0.1 reads the same whatever the
                    // machine's regional settings. Infinity and NaN parse successfully, hence the
                    // extra finiteness test.
                    if (!float.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out threshold) || !float.IsFinite(threshold))
                        throw ctx.Error(node, $"condition '{text}' compares with '{number}', which is not a number");
                    break;
                }
                // Checked after the operators, so that "dir != 0" is already a NotEquals and its
                // "!" is not mistaken for a negation. "!grounded" becomes IfNot on grounded, and a
                // space after the mark is dropped.
                if (mode == AnimatorConditionMode.If && pname.StartsWith('!'))
                {
                    mode = AnimatorConditionMode.IfNot;
                    pname = pname[1..].Trim();
                }
            }
            if (!parameterIndex.TryGetValue(pname, out var index)) throw ctx.Error(node, $"condition tests '{pname}', which parameters: does not declare");
            var type = parameters[index].Type;
            // Decides which tests make sense for the parameter's type. IfNot is for bools only, so
            // "!Hide" on a trigger is refused. Equality is for ints only, so "vel == 1" on a float
            // is refused too, while greater and less accept both number types.
            bool fits = mode switch
            {
                AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
                _ => type == AnimatorParameterType.Int,
            };
            if (!fits) throw ctx.Error(node, $"'{pname}' is a {type.ToString().ToLowerInvariant()}; it cannot be tested with {mode.ToString().ToLowerInvariant()}");
            // Only equality tests need a whole threshold: "dir == 1.5" could never match an int,
            // whereas "dir > 1.5" is meaningful and passes.
            if (type == AnimatorParameterType.Int && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals && threshold != MathF.Round(threshold))
                throw ctx.Error(valueNode, $"'{pname}' is an int; compare it with a whole number");
            return new AnimatorCondition(index, mode, threshold);
        }

        // ---- clips -----------------------------------------------------------------------
        private void Clips(ContentNode node)
        {
            foreach (var (keyNode, value) in Mapping(ctx, node, "clips").Entries)
            {
                var cname = Text(ctx, keyNode, "a clip name");
                if (clips.ContainsKey(cname)) throw ctx.Error(keyNode, $"clip '{cname}' is defined twice");
                clips[cname] = Clip(cname, Mapping(ctx, value, $"clip '{cname}'"));
            }
        }

        /// <summary>
        /// Builds a clip from its mapping, for entries under clips: and for clips written inside a
        /// state. Tracks and events are kept with their nodes until the length is known, so that a
        /// late key or event can still be reported at its own position.
        /// </summary>
        private AnimationClip Clip(string cname, ContentNode map)
        {
            var owner = $"clip '{cname}'";
            var f = Fields(ctx, map, owner, "length", "loop", "tracks", "events");
            float? length = null;
            if (f.TryGetValue("length", out var ln))
            {
                length = FiniteFloat(ctx, ln.Value, $"the length of {owner}");
                if (length <= 0) throw ctx.Error(ln.Value, $"the length of {owner} must be above 0 s");
            }
            bool loop = f.TryGetValue("loop", out var lp) && Bool(ctx, lp.Value, $"the loop flag of {owner}");
            var tracks = new List<(AnimationTrack Track, ContentNode Node, float LastKey)>();
            if (f.TryGetValue("tracks", out var tr))
                foreach (var item in Sequence(ctx, tr.Value, $"the tracks of {owner}").Items) tracks.Add(Track(item, owner));
            var events = new List<(AnimationEvent Event, ContentNode Node)>();
            if (f.TryGetValue("events", out var ev))
                foreach (var item in Sequence(ctx, ev.Value, $"the events of {owner}").Items) events.Add(Event(item, owner));

            // Without a length the clip ends at its latest key or event: keys up to 0.3 and an
            // event at 0.25 give 0.3 s. If the only key is at 0 the result is 0, which the next
            // check refuses, so such a pose clip must state its length.
            float last = 0f;
            foreach (var t in tracks) last = MathF.Max(last, t.LastKey);
            foreach (var e in events) last = MathF.Max(last, e.Event.Time);
            float len = length ?? last;
            if (!(len > 0)) throw ctx.Error(map, $"{owner} needs a 'length' above 0 s");
            // A key exactly at the end is allowed, and only a later one is refused. With a derived
            // length these loops cannot fail, so in practice they guard a length written too
            // short.
            foreach (var t in tracks)
                if (t.LastKey > len) throw ctx.Error(t.Node, $"a key of {t.Track.Describe()} at {t.LastKey} s lies past the {len} s of {owner}");
            foreach (var e in events)
                if (e.Event.Time > len) throw ctx.Error(e.Node, $"the event '{e.Event.Method}' at {e.Event.Time} s lies past the {len} s of {owner}");
            return new AnimationClip(cname, len, loop, tracks.ConvertAll(t => t.Track), events.ConvertAll(e => e.Event));
        }

        private (AnimationEvent, ContentNode) Event(ContentNode node, string owner)
        {
            var map = Mapping(ctx, node, $"an event of {owner}");
            var f = Fields(ctx, map, $"an event of {owner}", "time", "method", "arg", "argument");
            if (!f.TryGetValue("time", out var tn)) throw ctx.Error(node, $"an event of {owner} needs a 'time'");
            if (!f.TryGetValue("method", out var mn)) throw ctx.Error(node, $"an event of {owner} needs a 'method'");
            float time = FiniteFloat(ctx, tn.Value, "an event's time");
            if (time < 0) throw ctx.Error(tn.Value, "an event's time must be 0 or more");
            var method = Text(ctx, mn.Value, "an event's method");
            // arg is looked up first and argument only when arg is missing; with neither, the
            // event is created without an argument.
            if (!f.TryGetValue("arg", out var arg) && !f.TryGetValue("argument", out arg)) return (new AnimationEvent(time, method), node);
            var text = Text(ctx, arg.Value, "an event's argument");
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // Quotes decide between number and text: 5 is passed as an int, 5.5 as a float and "5"
            // as a string. An unquoted whole number too large for an int, such as 3000000000,
            // falls through to float, and unquoted text that is no finite number becomes a string.
            if (!IsQuoted(arg.Value))
            {
                // The int must be tried first, since a whole number would also parse as a float.
                // Its value is passed in the float position as well as the int one.
                if (int.TryParse(text, System.Globalization.NumberStyles.Integer, inv, out var i))
                    return (new AnimationEvent(time, method, AnimationEventArgumentKind.Int, i, i), node);
                if (float.TryParse(text, System.Globalization.NumberStyles.Float, inv, out var fl) && float.IsFinite(fl))
                    return (new AnimationEvent(time, method, AnimationEventArgumentKind.Float, fl), node);
            }
            return (new AnimationEvent(time, method, AnimationEventArgumentKind.String, StringArgument: text), node);
        }

        // ---- tracks ----------------------------------------------------------------------
        private (AnimationTrack, ContentNode, float) Track(ContentNode node, string owner)
        {
            var map = Mapping(ctx, node, $"a track of {owner}");
            var f = Fields(ctx, map, $"a track of {owner}", "property", "path", "component", "interpolation", "keys");
            if (!f.TryGetValue("property", out var pn)) throw ctx.Error(node, $"a track of {owner} needs a 'property'");
            if (!f.TryGetValue("keys", out var kn)) throw ctx.Error(node, $"a track of {owner} needs 'keys'");
            var property = Text(ctx, pn.Value, "a track's property");
            var path = f.TryGetValue("path", out var pa) ? Text(ctx, pa.Value, "a track's path").Trim('/') : "";
            var mode = f.TryGetValue("interpolation", out var ip) ? Enum<CurveInterpolation>(ctx, ip.Value, "interpolation") : CurveInterpolation.Linear;
            var keys = Keys(kn.Value);
            // Keys guarantees at least one key and rising times, so the last one is also the
            // latest.
            float last = keys[^1].Time;

            string? componentName = f.TryGetValue("component", out var cn) ? Text(ctx, cn.Value, "a track's component") : null;
            string member = property;
            // Errors about the component point at its own field when there is one, and at the
            // property when the component was implied by color or sprite.
            ContentNode componentNode = cn.Value ?? pn.Value;
            if (componentName == null)
            {
                switch (ContentValues.NormalizeKey(property))
                {
                    case "position": return (Vector(keys, mode, path, TransformChannel.Position), node, last);
                    case "scale": return (Vector(keys, mode, path, TransformChannel.Scale), node, last);
                    case "rotation": return (new TransformTrack(path, TransformChannel.Rotation, Scalars(keys, mode, "rotation", "rotation")), node, last);
                    case "active":
                        return (new ActiveTrack(path, keys.ConvertAll(k => (k.Time, Bool(ctx, k.Value, "an active key")))), node, last);
                    // Color and sprite do not return here: they only fill in the component and
                    // member, then continue to the lookup below as if the track had named them.
                    case "color": case "colour": componentName = DefaultRendererComponent; member = DefaultColorMember; break;
                    case "sprite": componentName = DefaultRendererComponent; member = DefaultSpriteMember; break;
                    default:
                        throw ctx.Error(pn.Value, $"a track animates '{property}'; use position, rotation, scale, active, color or sprite, or name a component with 'component:'");
                }
            }
            var type = ctx.Database.Components.Find(componentName, out var problem) ?? throw ctx.Error(componentNode, problem ?? $"unknown component '{componentName}'");
            try
            {
                return (MemberTrackFor(type, member, keys, mode, path), node, last);
            }
            catch (ArgumentException e)
            {
                // An ArgumentException raised while the member track is built carries no position,
                // so it is turned into a content error at the property field.
                throw ctx.Error(pn.Value, e.Message);
            }
        }

        /// <summary>
        /// Chooses the track by the kind of the member: a curve for numbers, four curves for a
        /// colour, and discrete keys for bools and the remaining types, whose values are read as
        /// the member's own type.
        /// </summary>
        private AnimationTrack MemberTrackFor(Type type, string member, List<Key> keys, CurveInterpolation mode, string path)
        {
            var what = $"{type.Name}.{member}";
            // Keys take the range of the field they animate ("position.x" animates position).
            var field = member.Split('.')[0];
            switch (MemberTrack.KindOf(type, member))
            {
                case MemberTrackKind.Float:
                    // A whole-number member (a sorting order) takes whole-number keys that fit it,
                    // so rounding the curve never wraps through the cast.
                    if (MemberTrack.ValueTypeOf(type, member) == typeof(int))
                        foreach (var k in keys) k.Value.Int($"a key of {what}", field: field);
                    return MemberTrack.Float(path, type, member, Scalars(keys, mode, what, field));
                case MemberTrackKind.Color:
                {
                    // Each colour is parsed once and then split into one curve per channel over
                    // the same key times. A fade from #ffffff00 to #ffffff gives constant red,
                    // green and blue curves and a rising alpha curve.
                    var cols = keys.ConvertAll(k => (k, c: Colour(ctx, k.Value, $"a key of {what}")));
                    AnimationCurve Channel(Func<Color, float> pick) =>
                        AnimationCurveReader.Build(ctx, keys[0].Node, cols.ConvertAll(x => new AnimationCurveReader.ScalarKey(x.k.Node, x.k.Time, pick(x.c), null)), mode);
                    return MemberTrack.Color(path, type, member, Channel(c => c.R), Channel(c => c.G), Channel(c => c.B), Channel(c => c.A));
                }
                case MemberTrackKind.Bool:
                    return MemberTrack.Discrete(path, type, member, keys.ConvertAll(k => (k.Time, (object?)Bool(ctx, k.Value, $"a key of {what}"))));
                default:
                    var valueType = MemberTrack.ValueTypeOf(type, member);
                    return MemberTrack.Discrete(path, type, member, keys.ConvertAll(k => (k.Time, ctx.Database.ReadValue(k.Value, valueType, $"a key of {what}"))));
            }
        }

        /// <summary>
        /// The tangents are either both present or both null, because Keys accepts two or four
        /// items and nothing between. Scalars relies on this when it tests only the in-tangent.
        /// </summary>
        private readonly record struct Key(ContentNode Node, float Time, ContentNode Value, ContentNode? InTangent, ContentNode? OutTangent);

        /// <summary>
        /// Checks the shape and order of the keys but leaves the values unread, since their type
        /// depends on what the track animates. Callers may rely on a list that is not empty, with
        /// times from 0 upward and strictly rising.
        /// </summary>
        private List<Key> Keys(ContentNode node)
        {
            var result = new List<Key>();
            foreach (var item in AnimationCurveReader.KeyList(ctx, node, "a track's keys"))
            {
                var k = Sequence(ctx, item, "a key");
                if (k.Items.Count is not (2 or 4)) throw ctx.Error(item, "a key is [time, value] (or [time, value, in_tangent, out_tangent] for numbers)");
                float time = FiniteFloat(ctx, k.Items[0], "a key's time");
                if (time < 0) throw ctx.Error(k.Items[0], "a key's time must be 0 or more");
                // Equal times are refused along with falling ones: 0, 0.3, 0.3 fails at the third
                // key. This keeps the time between neighbouring keys above zero.
                if (result.Count > 0 && !(time > result[^1].Time))
                    throw ctx.Error(item, $"keys must be in time order without repeats; {time} follows {result[^1].Time}");
                result.Add(new Key(item, time, k.Items[1], k.Items.Count == 4 ? k.Items[2] : null, k.Items.Count == 4 ? k.Items[3] : null));
            }
            if (result.Count == 0) throw ctx.Error(node, "a track needs at least one key");
            return result;
        }

        /// <summary>
        /// Reads the keys as numbers and builds one curve. The field name goes along with the key
        /// values only; tangents are slopes, not values of the field, and are read without it.
        /// </summary>
        private AnimationCurve Scalars(List<Key> keys, CurveInterpolation mode, string what, string? field = null) =>
            AnimationCurveReader.Build(ctx, keys[0].Node, keys.ConvertAll(k => new AnimationCurveReader.ScalarKey(
                k.Node, k.Time, k.Value.Float($"a key of {what}", field: field),
                k.InTangent == null ? null : (Float(ctx, k.InTangent, "an in-tangent"), Float(ctx, k.OutTangent!, "an out-tangent")))), mode);

        /// <summary>
        /// Splits keys that hold several numbers into one curve per axis, for position and scale.
        /// Rotation is a single number and goes through Scalars instead.
        /// </summary>
        private TransformTrack Vector(List<Key> keys, CurveInterpolation mode, string path, TransformChannel channel)
        {
            var what = channel.ToString().ToLowerInvariant();
            var vectors = new List<(Key Key, float[] V)>();
            foreach (var k in keys)
            {
                if (k.InTangent != null) throw ctx.Error(k.Node, $"{what} keys are [time, [x, y]]; tangents go on number tracks");
                float[] v;
                // One number scales both axes alike, so 1.5 becomes [1.5, 1.5] and may be mixed
                // with [sx, sy] keys in the same track. A position gets no such shorthand.
                if (channel == TransformChannel.Scale && k.Value.IsScalar)
                {
                    float s = k.Value.Float("a scale key", field: what);
                    v = new[] { s, s };
                }
                else
                {
                    var seq = Sequence(ctx, k.Value, $"a {what} key's value");
                    int max = channel == TransformChannel.Position ? 3 : 2;
                    if (seq.Items.Count < 2 || seq.Items.Count > max)
                        throw ctx.Error(k.Value, channel == TransformChannel.Position ? "a position is [x, y] or [x, y, z]" : "a scale is [sx, sy] or one number");
                    v = seq.Items.Select(c => c.Float($"a {what} key", field: what)).ToArray();
                }
                // The first key sets the number of axes for the track. A position that starts as
                // [x, y] cannot gain a z later, because the third curve would have no value at the
                // earlier keys.
                if (vectors.Count > 0 && vectors[0].V.Length != v.Length)
                    throw ctx.Error(k.Value, $"every key of a {what} track has the same number of axes");
                vectors.Add((k, v));
            }
            // Takes one component from each key: for [0, [0.8, 0.8]] and [0.3, [1, 1]], axis 0
            // becomes 0.8 at 0 s and 1 at 0.3 s.
            AnimationCurve Axis(int a) => AnimationCurveReader.Build(ctx, keys[0].Node,
                vectors.ConvertAll(x => new AnimationCurveReader.ScalarKey(x.Key.Node, x.Key.Time, x.V[a], null)), mode);
            // The third curve exists only when the keys have three axes; a null there tells the
            // track that z was not given.
            return new TransformTrack(path, channel, Axis(0), Axis(1), vectors[0].V.Length == 3 ? Axis(2) : null);
        }
    }
}
