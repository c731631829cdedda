/*
 * Compares the costs of a soft shape that changes under a body, with Aether's bytes separated from
 * the rest. Run builds the same small world twice, once reshaped in place and once rebuilt; Denter
 * moves one vertex each physics step and ContactCounter tallies the ball's contacts. RunLevel
 * loads a real level, drops the bug on a cushion and lets it settle before measuring. Both methods
 * switch on MeasureAllocations and read AetherBytes before and after the measured frames.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Props;

namespace Nestward.Bench;

/// <summary>
/// A soft outline reshaped every physics step under a resting body: in place (a deformable
/// polygon) against a rebuild of its fixtures; and a level frame with the bug on its cushion.
/// </summary>
public static class CushionBench
{
    private const int Warmup = 200;
    private const int Steps = 2000;
    /// <summary>
    /// Index 4 is the middle of the top edge, the vertex Denter moves, so a change to the order of
    /// these points must be carried over there.
    /// </summary>
    private static readonly Vector2[] Outline =
    {
        new(-2, -0.5f), new(2, -0.5f), new(2, 0.5f), new(1, 0.5f), new(0, 0.5f), new(-1, 0.5f), new(-2, 0.5f),
    };

    /// <summary>
    /// Dents the top middle every physics step, as a cushion does under a bug at rest: the same
    /// depth give or take a wobble of a few millimetres. (A dent that sinks faster than the body
    /// falls leaves it hovering for a step, which would count contact churn, not the reshape.)
    /// </summary>
    private sealed class Denter : Behaviour
    {
        public PolygonCollider Target = null!;
        public bool Rebuild;
        /// <summary>
        /// A private copy, since Outline is static and also gives the second run its starting
        /// shape.
        /// </summary>
        private readonly Vector2[] outline = (Vector2[])Outline.Clone();
        private int steps;

        protected internal override void PhysicsStep()
        {
            steps++;
            // Moves the vertex from its rest height of 0.5 to between 0.3 and 0.303, a dent about
            // 0.2 deep.
            outline[4] = new Vector2(0, 0.3f + 0.003f * MathF.Abs(MathF.Sin(steps * 0.05f)));
            if (Rebuild) Target.SetPath((Vector2[])outline.Clone());
            else Target.Reshape(outline);
        }
    }

    [Bench("cushion-step", "a 7-point outline reshaped every step under a resting body: in place vs rebuilt, us and bytes per step, contact events")]
    public static void Run(string[] args)
    {
        foreach (bool rebuild in new[] { false, true })
        {
            var engine = new Engine();
            var world = engine.AddSystem(new PhysicsWorld(engine.Settings));
            world.MeasureAllocations = true;
            var counts = new int[2];
            engine.Scenes.LoadSceneFrom("bench", _ =>
            {
                var cushion = new SceneObject("Cushion");
                var poly = cushion.AddComponent<PolygonCollider>();
                poly.Deformable = !rebuild;
                poly.Points = (Vector2[])Outline.Clone();
                var ball = new SceneObject("Ball");
                ball.Transform.LocalPosition = new Vector3(0.3f, 0.8f, 0);
                var rb = ball.AddComponent<RigidBody>();
                rb.FreezeRotation = true;
                ball.AddComponent<CircleCollider>().Radius = 0.25f;
                ball.AddComponent<ContactCounter>().Counts = counts;
                var d = cushion.AddComponent<Denter>();
                d.Target = poly;
                d.Rebuild = rebuild;
            });
            // Warms up here instead of inside Measure.Run, so that the contact counts and the
            // Aether baseline can be taken afresh once the ball has had time to land.
            for (int i = 0; i < Warmup; i++) engine.RunFrame(0.02f);
            counts[0] = counts[1] = 0;
            long aether0 = world.AetherBytes;
            var r = Measure.Run(0, Steps, () => engine.RunFrame(0.02f));
            // Measure counts all bytes of this thread, Aether's included; with 500 per step in
            // total and 300 from Aether, 200 are printed as ours.
            double aether = (double)(world.AetherBytes - aether0) / Steps;
            Console.WriteLine($"{(rebuild ? "rebuilt" : "in place"),-9} {r.MicrosecondsPerOp,7:F1} us/step  ours {r.BytesPerOp - aether,8:F1} B/step  Aether {aether,8:F1} B/step  begins {counts[0]} ends {counts[1]} in {Steps} steps");
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public int[] Counts = null!;
        protected internal override void ContactBegin(Collision c) => Counts[0]++;
        protected internal override void ContactEnd(Collision c) => Counts[1]++;
    }

    [Bench("cushion-frame", "a level frame with the bug resting on a deforming cushion (default level 13): us and bytes per frame, ours vs Aether's")]
    public static void RunLevel(string[] args)
    {
        var scene = args.Length > 0 ? args[0] : "chamber_1_level_13";
        using var host = new GameHost(Nestward.GameSetup.HostOptions());
        host.Engine.Scenes.LoadSceneNow(scene);
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        var world = host.Engine.RequireSystem<PhysicsWorld>();
        world.MeasureAllocations = true;
        var cushion = host.Engine.FindComponent<DeformableSpriteRenderer>()
            ?? throw new InvalidOperationException($"{scene} has no cushion");
        var bug = host.Get<RigidBody>("Bug");
        host.Step(2);
        // Places the bug 1.2 above the cushion's position and slightly to one side, with no speed
        // left; the 150 steps that follow give it time to fall and settle.
        bug.Position = cushion.Transform.Position2 + new Vector2(0.2f, 1.2f);
        bug.Velocity = Vector2.Zero;
        host.Step(150);
        // Printed beside the centre after the run, so a dent that wandered while being measured
        // can be seen.
        var before = cushion.LastDentCentre;
        long aether0 = world.AetherBytes;
        var r = Measure.Run(0, 500, () => host.Engine.RunFrame(Solution.FrameSeconds));
        // The divisor must match the 500 operations passed to Measure.Run above.
        double aether = (double)(world.AetherBytes - aether0) / 500;
        Console.WriteLine($"on cushion {r.MicrosecondsPerOp,8:F0} us/frame  ours {r.BytesPerOp - aether,8:F1} B/frame  Aether {aether,8:F1} B/frame  dent at {cushion.LastDentCentre} (settled from {before})");
    }
}
