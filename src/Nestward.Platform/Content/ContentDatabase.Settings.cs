using System.Globalization;
using System.Numerics;
using Nestward.Platform.Core;
using YamlDotNet.RepresentationModel;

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
    /// no_collision: [[Bug, Ignore]]  # layer pairs that never collide
    /// tags: [Bug, Home]
    /// values: { any_key: text }      # free-form values for subsystems
    /// </code>
    /// </summary>
    public EngineSettings LoadSettings()
    {
        var file = new ContentContext(this, DisplayPath(SettingsPath));
        var node = YamlFile.Load(SettingsPath, file.File);
        return ParseSettings(node, file);
    }

    public EngineSettings ParseSettings(string yaml)
    {
        var file = new ContentContext(this, "<settings>");
        return ParseSettings(YamlFile.Parse(yaml, file.File), file);
    }

    private static EngineSettings ParseSettings(YamlNode node, ContentContext file)
    {
        var s = new EngineSettings();
        var map = YamlFile.Mapping(node, file, "settings");
        YamlNode? noCollision = null;
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, file, "settings key");
            switch (key)
            {
                case "gravity":
                    var g = Floats(v, file, "gravity", 2);
                    s.Gravity = new Vector2(g[0], g[1]);
                    break;
                case "fixed_step":
                    s.FixedStep = Positive(v, file, key);
                    break;
                case "max_physics_steps_per_frame":
                    s.MaxPhysicsStepsPerFrame = (int)Positive(v, file, key);
                    break;
                case "drag_threshold":
                    s.DragThreshold = Positive(v, file, key);
                    break;
                case "layers":
                    foreach (var (lk, lv) in YamlFile.Mapping(v, file, "layers").Children)
                    {
                        var idxText = YamlFile.Scalar(lk, file, "layers");
                        if (!int.TryParse(idxText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) || idx < 0 || idx > 31)
                            throw file.Error(lk, $"layers: '{idxText}' is not a layer number 0..31");
                        var name = YamlFile.Scalar(lv, file, $"layers.{idx}");
                        if (s.LayerIndex(name) is var existing and >= 0 && existing != idx) throw file.Error(lv, $"layers: '{name}' names two layers");
                        s.SetLayerName(idx, name);
                    }
                    break;
                case "no_collision":
                    noCollision = v;
                    break;
                case "tags":
                    foreach (var t in YamlFile.Sequence(v, file, "tags").Children) s.AddTag(YamlFile.Scalar(t, file, "tags"));
                    break;
                case "values":
                    foreach (var (vk, vv) in YamlFile.Mapping(v, file, "values").Children)
                        s.Values[YamlFile.Scalar(vk, file, "values")] = YamlFile.Scalar(vv, file, "values");
                    break;
                default:
                    throw file.Error(k, $"unknown settings key '{key}'");
            }
        }
        if (noCollision != null)
        {
            foreach (var pair in YamlFile.Sequence(noCollision, file, "no_collision").Children)
            {
                var seq = pair as YamlSequenceNode;
                if (seq == null || seq.Children.Count != 2) throw file.Error(pair, "no_collision: each entry is a pair [LayerA, LayerB]");
                int a = Layer(seq.Children[0], s, file), b = Layer(seq.Children[1], s, file);
                s.SetLayersCollide(a, b, false);
            }
        }
        return s;
    }

    private static int Layer(YamlNode n, EngineSettings s, ContentContext file)
    {
        var name = YamlFile.Scalar(n, file, "no_collision");
        var i = s.LayerIndex(name);
        return i >= 0 ? i : throw file.Error(n, $"no_collision: unknown layer '{name}'");
    }

    private static float[] Floats(YamlNode n, ContentContext file, string what, int count)
    {
        var seq = n as YamlSequenceNode;
        if (seq == null || seq.Children.Count != count) throw file.Error(n, $"{what}: expected a list of {count} numbers");
        return seq.Children.Select(c => Number(c, file, what)).ToArray();
    }

    private static float Number(YamlNode n, ContentContext file, string what)
    {
        var text = YamlFile.Scalar(n, file, what);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f : throw file.Error(n, $"{what}: expected a number, found '{text}'");
    }

    private static float Positive(YamlNode n, ContentContext file, string what)
    {
        var f = Number(n, file, what);
        return f > 0 ? f : throw file.Error(n, $"{what}: must be greater than 0");
    }
}
