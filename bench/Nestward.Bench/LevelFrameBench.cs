using System.Globalization;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;

namespace Nestward.Bench;

/// <summary>The steady-state cost of a level frame, standing still and walking, with Aether's allocations apart.</summary>
public static class LevelFrameBench
{
    public readonly record struct Phase(string Label, double Micros, double OursBytes, double AetherBytes);

    [Bench("level-frame", "level 1 with its interface: µs and bytes per frame standing and walking (ours vs Aether's)")]
    public static void Run(string[] args)
    {
        var phases = MeasureAllocations(args.Length > 0 ? args[0] : DefaultScene);
        foreach (var p in phases)
            Console.WriteLine($"{p.Label,-10} {p.Micros,8:F0} us/frame  ours {p.OursBytes,8:F1} B/frame  Aether {p.AetherBytes,8:F1} B/frame");
        if (args.Length == 0) foreach (var line in FormatAllocations(phases)) Console.WriteLine(line);
    }

    private const string DefaultScene = "chamber_1_level_1";

    public static List<Phase> MeasureAllocations(string scene = DefaultScene)
    {
        using var host = new GameHost(Nestward.GameSetup.HostOptions());
        host.Engine.Scenes.LoadSceneNow(scene);
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        var world = host.Engine.RequireSystem<PhysicsWorld>();
        world.MeasureAllocations = true;
        var level = host.Get<LevelManager>("LevelManager");
        host.Step(100);
        var phases = new List<Phase> { Report("standing", host, world, 500) };
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        // Walking right, the bug meets its first triggers in the first 1.5 s and reaches home
        // after about 7 s: the steady window lies between, the arrival (routines, the result
        // popup) is reported on its own line, since it happens once a level.
        host.Step(WalkWarmupFrames);
        phases.Add(Report("walking", host, world, WalkFrames));
        phases.Add(Report("to home", host, world, ArrivalFrames));
        return phases;
    }

    /// <summary>
    /// What Aether allocates inside its step and cannot be told not to: its time-of-impact pass
    /// builds a distance proxy, with a fresh list of the shape's vertices, for both sides of every
    /// touching contact between a moving body and a static or kinematic one, every step.
    /// </summary>
    public static IEnumerable<string> FormatAllocations(List<Phase> phases)
    {
        foreach (var p in phases.Where(p => p.Label != "to home"))
            yield return string.Format(CultureInfo.InvariantCulture, "level 1 {0}, headless: our code {1:F1} B per frame   goal 0 B {2}; inside Aether's step {3:F0} B per frame (its time-of-impact pass: a vertex list per side of each contact with a static or kinematic body, per step)",
                p.Label, p.OursBytes, WindowBench.Verdict(p.OursBytes < 1), p.AetherBytes);
        yield return string.Format(CultureInfo.InvariantCulture, "  one such vertex list: {0:F0} B for a box, {1:F0} B for a circle", ProxyBytes(BoxShape), ProxyBytes(CircleShape));
        var arrival = phases.First(p => p.Label == "to home");
        yield return string.Format(CultureInfo.InvariantCulture, "  the arrival at home (once a level: routines, the result panel): our code {0:F0} B per frame, Aether {1:F0} B per frame", arrival.OursBytes, arrival.AetherBytes);
    }

    private static readonly nkast.Aether.Physics2D.Collision.Shapes.Shape BoxShape =
        new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.5f, 0.5f), 1);
    private static readonly nkast.Aether.Physics2D.Collision.Shapes.Shape CircleShape = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.5f, 1);

    /// <summary>Bytes of the distance proxy Aether builds for a shape, as its time-of-impact pass does.</summary>
    private static double ProxyBytes(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        const int Proxies = 1000;
        var r = Measure.Run(10, Proxies, () => _ = new nkast.Aether.Physics2D.Collision.DistanceProxy(shape, 0));
        return r.BytesPerOp;
    }

    private const int WalkWarmupFrames = 70;
    private const int WalkFrames = 250;
    private const int ArrivalFrames = 130;

    private static Phase Report(string label, GameHost host, PhysicsWorld world, int frames)
    {
        long aether0 = world.AetherBytes;
        var r = Measure.Run(0, frames, () => host.Engine.RunFrame(Solution.FrameSeconds));
        double aether = (double)(world.AetherBytes - aether0) / frames;
        return new Phase(label, r.MicrosecondsPerOp, r.BytesPerOp - aether, aether);
    }
}
