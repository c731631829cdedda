/*
 * Measures an engine with no added systems that runs 500 objects, each with three small
 * behaviours. Spinner works in the frame hook, Follower carries x from the physics step to its
 * transform in the late update, and Ticker keeps a routine waiting and resuming. After 200 warm-up
 * frames Run reports the time and bytes of 1000 more.
 */
using System.Collections;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>The engine's own per-frame cost: hooks, routines and time, without physics or drawing.</summary>
public static class CoreFrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void FrameUpdate() => angle += 90f * Time.DeltaTime;
    }

    private sealed class Follower : Behaviour
    {
        public float x;
        protected internal override void PhysicsStep() => x += Time.DeltaTime;
        protected internal override void LateFrameUpdate() => Transform.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One wait object serves all tickers and is yielded again each round; a new one per round
        /// would show up in the byte count.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        public int ticks;
        protected internal override void Start() => StartRoutine(Tick());
        private IEnumerator Tick()
        {
            while (true) { ticks++; yield return Wait; }
        }
    }

    [Bench("core-frame", "500 objects x 3 components, 1000 frames: time and bytes per frame")]
    public static void Run(string[] args)
    {
        var engine = new Engine();
        engine.Scenes.LoadSceneFrom("bench", _ =>
        {
            for (int i = 0; i < 500; i++)
            {
                var o = new SceneObject($"o{i}");
                o.AddComponent<Spinner>();
                o.AddComponent<Follower>();
                o.AddComponent<Ticker>();
            }
        });
        var r = Measure.Run(200, 1000, () => engine.RunFrame(1f / 60f));
        Measure.Print("frame (500 objects, 1500 components)", r);
        // Compares with exact zero, so a single allocation in the 1000 frames is enough for the
        // second message.
        Console.WriteLine(r.BytesPerOp == 0 ? "steady-state allocation: 0 bytes per frame" : $"steady-state allocation: {r.BytesPerOp:F1} bytes per frame (should be 0)");
    }
}
