using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;

namespace Nestward.Bench;

/// <summary>The steady-state cost of a level frame, standing still and walking, with Aether's allocations apart.</summary>
public static class LevelFrameBench
{
    [Bench("level-frame", "level 1 with its interface: µs and bytes per frame standing and walking (ours vs Aether's)")]
    public static void Run(string[] args)
    {
        var scene = args.Length > 0 ? args[0] : "chamber_1_level_1";
        using var host = new GameHost(Nestward.GameSetup.HostOptions());
        host.Engine.Scenes.LoadSceneNow(scene);
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        var world = host.Engine.RequireSystem<PhysicsWorld>();
        world.MeasureAllocations = true;
        var level = host.Get<LevelManager>("LevelManager");
        host.Step(100);
        Report("standing", host, world, 500);
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        // Walking right, the bug meets its first triggers in the first 1.5 s and reaches home
        // after about 7 s: the steady window lies between, the arrival (routines, the result
        // popup) is reported on its own line, since it happens once a level.
        host.Step(WalkWarmupFrames);
        Report("walking", host, world, WalkFrames);
        Report("to home", host, world, ArrivalFrames);
    }

    private const int WalkWarmupFrames = 70;
    private const int WalkFrames = 250;
    private const int ArrivalFrames = 130;

    private static void Report(string label, GameHost host, PhysicsWorld world, int frames)
    {
        long aether0 = world.AetherBytes;
        var r = Measure.Run(0, frames, () => host.Engine.RunFrame(Solution.FrameSeconds));
        double aether = (double)(world.AetherBytes - aether0) / frames;
        Console.WriteLine($"{label,-10} {r.MicrosecondsPerOp,8:F0} us/frame  ours {r.BytesPerOp - aether,8:F1} B/frame  Aether {aether,8:F1} B/frame");
    }
}
