using System.Globalization;
using System.Text;
using Nestward.Bug;
using Nestward.Platform.Content;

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
        var root = YamlFile.Read(path, new ContentContext(null, displayName)).Fields("a solution");
        var scene = root.Require("scene").Text("solution: 'scene'");
        int frames = root.Require("frames").Int("solution: 'frames'", 1);
        var events = new List<Event>();
        if (root.Get("events") is { } list)
            foreach (var e in list.List("solution: 'events'")) events.Add(ReadEvent(e, events));
        root.Done();
        return new Solution { Scene = scene, Frames = frames, Events = events };
    }

    private static Event ReadEvent(ContentNode node, List<Event> before)
    {
        var f = node.Fields("an event");
        int frame = f.Require("frame").Int("event: 'frame'", 0);
        Direction? dir = f.Get("dir") is { } d ? d.Enum<Direction>("event: 'dir'") : null;
        bool jump = f.Bool("jump", false);
        f.Done();
        if (before.Count > 0 && before[^1].Frame > frame) throw node.Error($"frame {frame} comes before the previous event's frame {before[^1].Frame}");
        return new Event(frame, dir, jump);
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
