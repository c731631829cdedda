/*
 * Turns the settings YAML, from disk or from a string, into an EngineSettings object. Both public
 * entry points wrap their source in a ContentContext, so errors can name it, and pass the root
 * node to one private parser. That parser starts from a new EngineSettings and changes it key by
 * key, so an absent key keeps its default. Layer names are registered before the collision keys
 * are read, because those look layers up by name.
 */
using Nestward.Platform.Core;

namespace Nestward.Platform.Content;

public sealed partial class ContentDatabase
{
    public string SettingsPath => Path.Combine(Root, "settings.yaml");

    /// <summary>
    /// Reads content/settings.yaml:
    /// <code>
    /// gravity: [0, -9.81]            # units/s²
    /// fixed_step: 0.02               # seconds
    /// max_physics_steps_per_frame: 5
    /// drag_threshold: 10             # screen pixels
    /// layers: { 0: Default, 8: StaticPlatform, 9: Bug }
    /// collides_with_nothing: [Decoration]   # layers drawn only
    /// collides_only_with: { Swimmer: [Sensor] }
    /// no_collision: [[Bug, Ignore]]  # layer pairs that never collide
    /// tags: [Bug, Home]
    /// values: { any_key: text }      # free-form values for subsystems
    /// </code>
    /// </summary>
    public EngineSettings LoadSettings()
    {
        var file = new ContentContext(this, DisplayPath(SettingsPath));
        return ParseSettings(YamlFile.Read(SettingsPath, file));
    }

    public EngineSettings ParseSettings(string yaml) => ParseSettings(YamlFile.ReadText(yaml, new ContentContext(this, "<settings>")));

    private const int LayerCount = 32;

    private static EngineSettings ParseSettings(ContentNode root)
    {
        var s = new EngineSettings();
        var f = root.Fields("settings");
        if (f.Get("gravity") is { } g) s.Gravity = g.Vector2("gravity", "gravity");
        // As the lower bound, float.Epsilon, the smallest positive float, rules out zero and
        // negative steps.
        s.FixedStep = f.Float("fixed_step", s.FixedStep, float.Epsilon);
        s.MaxPhysicsStepsPerFrame = f.Int("max_physics_steps_per_frame", s.MaxPhysicsStepsPerFrame, 1, 1000);
        s.DragThreshold = f.Float("drag_threshold", s.DragThreshold, float.Epsilon);
        if (f.Get("layers") is { } layers)
        {
            foreach (var (k, v) in layers.Mapping("layers").Entries)
            {
                int idx = k.Int("layers: a layer number", 0, LayerCount - 1);
                var name = v.Text($"layers.{idx}");
                // Giving the same name to the same number again passes; with { 3: Bug, 9: Bug }
                // the second entry finds 3, which differs from 9, and throws.
                if (s.LayerIndex(name) is var existing and >= 0 && existing != idx) throw v.Error($"layers: '{name}' names two layers");
                s.SetLayerName(idx, name);
            }
        }
        if (f.Get("collides_with_nothing") is { } alone)
        {
            foreach (var n in alone.List("collides_with_nothing"))
            {
                int a = Layer(n, s, "collides_with_nothing");
                // The loop includes b == a, so objects on this layer do not collide with each
                // other either.
                for (int b = 0; b < LayerCount; b++) s.SetLayersCollide(a, b, false);
            }
        }
        if (f.Get("collides_only_with") is { } only)
        {
            foreach (var (k, v) in only.Mapping("collides_only_with").Entries)
            {
                int a = Layer(k, s, "collides_only_with");
                var keep = new bool[LayerCount];
                foreach (var n in v.List($"collides_only_with.{k.Value}")) keep[Layer(n, s, $"collides_only_with.{k.Value}")] = true;
                // Only switches pairs off, so a pair disabled by collides_with_nothing stays
                // disabled even when listed here. Swimmer: [Sensor] clears 31 of the 32 pairs,
                // Swimmer with itself among them; an empty list clears all 32.
                for (int b = 0; b < LayerCount; b++) if (!keep[b]) s.SetLayersCollide(a, b, false);
            }
        }
        if (f.Get("no_collision") is { } pairs)
        {
            foreach (var pair in pairs.List("no_collision"))
            {
                // An entry that is not a list counts as empty, so it gets the same error as a list
                // of the wrong length.
                var two = pair.IsList ? pair.Items : Array.Empty<ContentNode>();
                if (two.Count != 2) throw pair.Error("no_collision: each entry is a pair [LayerA, LayerB]");
                s.SetLayersCollide(Layer(two[0], s, "no_collision"), Layer(two[1], s, "no_collision"), false);
            }
        }
        if (f.Get("tags") is { } tags)
            foreach (var t in tags.List("tags")) s.AddTag(t.Text("tags"));
        if (f.Get("values") is { } values)
            foreach (var (vk, vv) in values.Mapping("values").Entries) s.Values[vk.Text("values")] = vv.Text($"values.{vk.Value}");
        f.Done();
        return s;
    }

    /// <summary>
    /// Finds a layer's index by name in the settings built so far; an unknown name throws at the
    /// node that used it, with the key in the message.
    /// </summary>
    private static int Layer(ContentNode n, EngineSettings s, string what)
    {
        var name = n.Text(what);
        var i = s.LayerIndex(name);
        return i >= 0 ? i : throw n.Error($"{what}: unknown layer '{name}'");
    }
}
