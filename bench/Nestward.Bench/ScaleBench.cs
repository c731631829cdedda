/*
 * Times each chosen level's solution against a scratch copy of the content whose scene file is
 * rewritten with more and more props. Measure drives the work: PropNames loads the scene once to
 * learn which root objects count, WithCopies edits the scene's YAML for each factor, and
 * MicrosPerFrame times a replay in a new host pointed at the copy. Solutions are read from the
 * real content. Run prints the table of rows, and Format boils them down to one line with a
 * verdict.
 */
using System.Diagnostics;
using System.Globalization;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using YamlDotNet.RepresentationModel;

namespace Nestward.Bench;

/// <summary>
/// How a level's frame cost grows with what moves in it: each level's props (the objects of the
/// scene holding a body that is not static, the bug aside) copied 1, 2, 5, 10 and 20 times in a
/// temporary copy of the content, each copy a little beside and above the last, and the level's
/// solution replayed headless; µs per frame after the first second, the fastest of a few runs.
/// The level's own content is never changed.
/// </summary>
public static class ScaleBench
{
    /// <summary>
    /// The first entry must stay 1, since Row.Ratio divides by the first figure, and GoalFactor
    /// must be among the entries, or its lookup gives index -1 and throws.
    /// </summary>
    public static readonly int[] Factors = { 1, 2, 5, 10, 20 };
    public const int GoalFactor = 10;
    public const double GoalRatio = 15;
    private const int Runs = 3;
    private const int SkippedFrames = 50;
    /// <summary>Where copy k of a prop stands beside the original: a column rising in three lanes.</summary>
    private const float CopyStepX = 0.35f, CopyStepY = 0.7f;
    private const int CopyLanes = 3;

    public sealed record Row(string Level, int Props, double[] Micros)
    {
        /// <summary>
        /// Micros runs parallel to Factors: with 100 µs at x1 and 1200 µs at x10, Ratio(10) reads
        /// index 3 and gives 12.
        /// </summary>
        public double Ratio(int factor) => Micros[Array.IndexOf(Factors, factor)] / Micros[0];
    }

    [Bench("scale", "each level's props copied x1/2/5/10/20 (content only): µs per frame of its solution replayed, and the x10 ÷ x1 ratio [levels...]")]
    public static void Run(string[] args)
    {
        var rows = Measure(args);
        Console.WriteLine($"{"level",-22} {"props",5} " + string.Join(' ', Factors.Select(f => $"{"x" + f,8}")) + "   x10/x1");
        foreach (var r in rows)
            Console.WriteLine($"{r.Level,-22} {r.Props,5} " + string.Join(' ', r.Micros.Select(m => $"{m,8:F0}")) + $"   {r.Ratio(GoalFactor),6:F1}");
        foreach (var line in Format(rows)) Console.WriteLine(line);
    }

    public static IEnumerable<string> Format(List<Row> rows)
    {
        // Needs at least one row, as MaxBy gives null for an empty list. The verdict rests on the
        // worst level alone, and a ratio of exactly 15 still holds.
        var worst = rows.MaxBy(r => r.Ratio(GoalFactor))!;
        yield return string.Format(CultureInfo.InvariantCulture,
            "props x{0} beside x1 over {1} levels (µs per frame headless): worst {2:F1}x ({3}, {4:F0} -> {5:F0} µs), {6} over   goal <= {7:F0}x {8}",
            GoalFactor, rows.Count, worst.Ratio(GoalFactor), worst.Level, worst.Micros[0], worst.Micros[Array.IndexOf(Factors, GoalFactor)],
            rows.Count(r => r.Ratio(GoalFactor) > GoalRatio), GoalRatio, WindowBench.Verdict(worst.Ratio(GoalFactor) <= GoalRatio));
    }

    public static List<Row> Measure(string[]? levels = null)
    {
        var root = GameHost.FindContentRoot();
        // Names are matched against solution file names without their extension; null or an empty
        // array picks every solution.
        var files = SolutionRun.Files(root).Where(f => levels is not { Length: > 0 } || levels.Contains(Path.GetFileNameWithoutExtension(f))).ToList();
        var copy = Directory.CreateTempSubdirectory("nestward-scale-").FullName;
        try
        {
            CopyFolder(root, copy);
            var rows = new List<Row>();
            // The first replay of a process runs on code compiled quickly: not a level's cost.
            if (files.Count > 0) MicrosPerFrame(copy, Solution.Load(files[0], Path.GetFileName(files[0])));
            foreach (var file in files)
            {
                var solution = Solution.Load(file, Path.GetFileName(file));
                var scenePath = Path.Combine(copy, "scenes", solution.Scene + ".yaml");
                var original = File.ReadAllText(scenePath);
                var props = PropNames(solution.Scene);
                var micros = new double[Factors.Length];
                for (int i = 0; i < Factors.Length; i++)
                {
                    File.WriteAllText(scenePath, WithCopies(original, props, Factors[i]));
                    // Other work on the machine lengthens a run, so the fastest is nearest to the
                    // true cost. Each run builds its own host, after the edited scene has been
                    // written.
                    micros[i] = Enumerable.Range(0, Runs).Min(_ => MicrosPerFrame(copy, solution));
                }
                // Put back so that a later solution on the same scene starts from the plain text,
                // not from the x20 one.
                File.WriteAllText(scenePath, original);
                rows.Add(new Row(solution.Scene, props.Count, micros));
            }
            return rows;
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>The level's root objects that hold a body moved by physics or by script, the bug's aside.</summary>
    private static HashSet<string> PropNames(string scene)
    {
        using var host = new GameHost(Nestward.GameSetup.HostOptions());
        var names = new HashSet<string>(StringComparer.Ordinal);
        var bodies = new List<RigidBody>();
        foreach (var o in host.Engine.Scenes.LoadSceneNow(scene).RootObjects)
        {
            if (o.Name == SceneNames.Bug) continue;
            bodies.Clear();
            o.GetComponentsInChildren(bodies, includeInactive: true);
            // One moving body anywhere below a root, switched off or not, makes the whole root a
            // prop. Roots that share a name count once in this set.
            if (bodies.Exists(b => b.BodyType != BodyType.Static)) names.Add(o.Name);
        }
        return names;
    }

    /// <summary>The scene text with factor − 1 more of each named root object, renamed and moved.</summary>
    private static string WithCopies(string yaml, HashSet<string> props, int factor)
    {
        var stream = Parse(yaml);
        var objects = (YamlSequenceNode)((YamlMappingNode)stream.Documents[0].RootNode)["objects"];
        // The list is completed before the loop, which appends to the same sequence. The index
        // counts mapping nodes but is used on all children of a fresh parse, so it relies on every
        // entry being a mapping.
        var originals = objects.Children.OfType<YamlMappingNode>().Select((n, i) => (Node: n, Index: i))
            .Where(x => x.Node.Children.TryGetValue("name", out var name) && props.Contains(((YamlScalarNode)name).Value!)).ToList();
        foreach (var (node, index) in originals)
            for (int k = 1; k < factor; k++)
            {
                // A fresh parse is a deep copy.
                var clone = (YamlMappingNode)((YamlSequenceNode)((YamlMappingNode)Parse(yaml).Documents[0].RootNode)["objects"]).Children[index];
                var name = ((YamlScalarNode)clone["name"]).Value;
                clone.Children[new YamlScalarNode("name")] = new YamlScalarNode($"{name} copy {k}");
                // An object without a position is taken to stand at 0, 0; components after the
                // second are carried over unchanged.
                float x = 0, y = 0;
                var rest = new List<YamlNode>();
                if (clone.Children.TryGetValue("position", out var p) && p is YamlSequenceNode seq)
                {
                    x = Float(seq.Children[0]); y = Float(seq.Children[1]);
                    rest.AddRange(seq.Children.Skip(2));
                }
                // Copies 1 and 2 go to x +0 and +0.35, both at y +0.7; copy 3 opens the next step
                // at x -0.35, y +1.4. Since y rises by at least one step, no copy lands on its
                // original.
                x += ((k % CopyLanes) - 1) * CopyStepX;
                y += (k / CopyLanes + 1) * CopyStepY;
                var moved = new YamlSequenceNode(new YamlScalarNode(x.ToString("R", CultureInfo.InvariantCulture)), new YamlScalarNode(y.ToString("R", CultureInfo.InvariantCulture)));
                foreach (var r in rest) moved.Add(r);
                moved.Style = YamlDotNet.Core.Events.SequenceStyle.Flow;
                clone.Children[new YamlScalarNode("position")] = moved;
                objects.Add(clone);
            }
        var writer = new StringWriter();
        stream.Save(writer, assignAnchors: false);
        return writer.ToString();
    }

    private static YamlStream Parse(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        return stream;
    }

    private static float Float(YamlNode n) => float.Parse(((YamlScalarNode)n).Value!, CultureInfo.InvariantCulture);

    private static double MicrosPerFrame(string contentRoot, Solution solution)
    {
        var options = Nestward.GameSetup.HostOptions();
        options.ContentRoot = contentRoot;
        using var host = new GameHost(options);
        long start = 0, end = 0;
        int counted = 0;
        SolutionRun.Replay(host, solution, (frame, _) =>
        {
            // The span runs from the report of frame 50 to that of the last frame, so reports up
            // to frame 149 give 99 frames over 99 intervals. Building the host stays outside it.
            if (frame == SkippedFrames) start = Stopwatch.GetTimestamp();
            else if (frame > SkippedFrames) { end = Stopwatch.GetTimestamp(); counted++; }
        });
        // A replay with no frame past the skipped ones has nothing to divide by and yields NaN.
        return counted > 0 ? Stopwatch.GetElapsedTime(start, end).TotalMicroseconds / counted : double.NaN;
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them; it also refuses to overwrite,
        // so the target must not hold these files yet.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
