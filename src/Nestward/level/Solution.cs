using System.Globalization;
using System.Text;
using Nestward.Bug;
using Nestward.Platform.Content;
using YamlDotNet.RepresentationModel;

namespace Nestward.Level;

/// <summary>
/// A recorded run of a level: from the frame the level was loaded, at which frame the held
/// direction changed and at which frames jump was pressed. Frames are
/// <see cref="FrameSeconds"/> long, one physics step each, so a replay is exact.
/// <code>
/// scene: chamber_1_level_1
/// frames: 1800            # the run ends here at the latest
/// events:
///   - { frame: 12, dir: Right }
///   - { frame: 40, jump: true }
///   - { frame: 95, dir: NotPressed }
/// </code>
/// </summary>
public sealed class Solution
{
    public const float FrameSeconds = 0.02f;

    public readonly record struct Event(int Frame, Direction? Dir, bool Jump);

    public string Scene { get; init; } = "";
    public int Frames { get; init; }
    public IReadOnlyList<Event> Events { get; init; } = Array.Empty<Event>();

    public static Solution Load(string path, string displayName)
    {
        var ctx = new ContentContext(null!, displayName);
        var root = YamlFile.Mapping(YamlFile.Load(path, displayName), ctx, "solution");
        string? scene = null;
        int frames = 0;
        var events = new List<Event>();
        foreach (var (k, v) in root.Children)
        {
            var key = YamlFile.Scalar(k, ctx, "solution");
            switch (key)
            {
                case "scene": scene = YamlFile.Scalar(v, ctx, "scene"); break;
                case "frames": frames = Int(v, ctx, "frames"); break;
                case "events":
                    foreach (var e in YamlFile.Sequence(v, ctx, "events").Children) events.Add(ReadEvent(e, ctx, events));
                    break;
                default: throw ctx.Error(k, $"unknown solution key '{key}' (scene, frames, events)");
            }
        }
        if (scene == null) throw new ContentException(displayName, 1, "a solution names its 'scene'");
        if (frames <= 0) throw new ContentException(displayName, 1, "a solution gives its length in 'frames'");
        return new Solution { Scene = scene, Frames = frames, Events = events };
    }

    private static Event ReadEvent(YamlNode node, ContentContext ctx, List<Event> before)
    {
        var map = YamlFile.Mapping(node, ctx, "event");
        int frame = -1; Direction? dir = null; bool jump = false;
        foreach (var (k, v) in map.Children)
        {
            var key = YamlFile.Scalar(k, ctx, "event");
            switch (key)
            {
                case "frame": frame = Int(v, ctx, "frame"); break;
                case "dir":
                    var text = YamlFile.Scalar(v, ctx, "dir");
                    if (!Enum.TryParse<Direction>(text, out var d) || !Enum.IsDefined(d)) throw ctx.Error(v, $"dir: '{text}' is not Left, Right or NotPressed");
                    dir = d;
                    break;
                case "jump": jump = YamlFile.Scalar(v, ctx, "jump") == "true"; break;
                default: throw ctx.Error(k, $"unknown event key '{key}' (frame, dir, jump)");
            }
        }
        if (frame < 0) throw ctx.Error(node, "an event needs its 'frame'");
        if (before.Count > 0 && before[^1].Frame > frame) throw ctx.Error(node, $"frame {frame} comes before the previous event's frame {before[^1].Frame}");
        return new Event(frame, dir, jump);
    }

    private static int Int(YamlNode v, ContentContext ctx, string what)
    {
        var s = YamlFile.Scalar(v, ctx, what);
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n : throw ctx.Error(v, $"{what}: expected a whole number, found '{s}'");
    }

    public string ToYaml()
    {
        var sb = new StringBuilder();
        sb.Append("# A recorded run: the frame (0.02 s each, from the level's load) of each change of input.\n");
        sb.Append(CultureInfo.InvariantCulture, $"scene: {Scene}\nframes: {Frames}\nevents:\n");
        foreach (var e in Events)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - {{ frame: {e.Frame}");
            if (e.Dir is { } d) sb.Append(CultureInfo.InvariantCulture, $", dir: {d}");
            if (e.Jump) sb.Append(", jump: true");
            sb.Append(" }\n");
        }
        return sb.ToString();
    }
}
