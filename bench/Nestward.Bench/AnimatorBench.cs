/*
 * Measures the cost of one engine frame with many scene objects animated by one shared two-state
 * controller. Run reads the YAML once, builds a scene of bugs that each carry an AnimBenchTarget,
 * an Animator and a Wing child, then hands Step to Measure.Run. Step raises the flip trigger on a
 * slice of the animators before it advances the engine, so the measured frames mix plain clip
 * playback with changes between walk and fly.
 */
using Nestward.Platform.Animation;
using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Bench;

/// <summary>Many animators advancing: tracks written, events fired, triggers taking transitions.</summary>
public static class AnimatorBench
{
    private const int DefaultAnimators = 1000;
    private const float FrameSeconds = 1f / 60f;
    /// <summary>Every this many frames each animator gets a trigger, so transitions and callbacks run too.</summary>
    private const int TriggerPeriod = 30;

    private const string Yaml = """
        parameters: { flip: trigger, speed: float }
        states:
          - { name: walk, clip: walk, callbacks: [AnimBenchCallback] }
          - { name: fly, clip: fly, callbacks: [AnimBenchCallback] }
        transitions:
          - { from: walk, to: fly, conditions: [flip] }
          - { from: fly, to: walk, conditions: [flip, "speed > -1"] }
        clips:
          walk:
            length: 0.5
            loop: true
            tracks:
              - { property: position, keys: [[0, [0, 0]], [0.25, [0.2, 0.1]], [0.5, [0, 0]]] }
              - { property: rotation, interpolation: smooth, keys: [[0, -5], [0.25, 5], [0.5, -5]] }
              - { component: AnimBenchTarget, property: glow, keys: [[0, 0], [0.5, 1]] }
            events:
              - { time: 0.1, method: Tick }
              - { time: 0.35, method: Bump, arg: 0.5 }
          fly:
            length: 1
            loop: true
            tracks:
              - { property: scale, keys: [[0, 1], [0.5, [1.1, 0.9]], [1, 1]] }
              - { property: active, path: Wing, keys: [[0, true], [0.5, false]] }
            events:
              - { time: 0.5, method: Tick }
        """;

    [Bench("anim", "animators advancing per frame: tracks, events, transitions [count]")]
    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : DefaultAnimators;
        var db = new ContentDatabase(Path.GetTempPath());
        // The YAML names AnimBenchTarget and AnimBenchCallback, both defined in this assembly, so
        // it is registered before the controller is read.
        db.AddComponentAssembly(typeof(AnimatorBench).Assembly);
        AnimationContent.Install(db);
        var controller = AnimatorControllerReader.Read(Yaml, "bench", new ContentContext(db, "content/animators/bench.yaml"));

        var engine = new Engine();
        engine.AddSystem(new AnimationSystem());
        var animators = new List<Animator>();
        engine.Scenes.LoadSceneFrom("bench", _ =>
        {
            for (int i = 0; i < count; i++)
            {
                var obj = new SceneObject("Bug" + i);
                // The fly clip's active track has the path Wing, so each bug gets a child of that
                // name for it to toggle.
                new SceneObject("Wing").Transform.SetParent(obj.Transform, false);
                obj.AddComponent<AnimBenchTarget>();
                var a = obj.AddComponent<Animator>();
                a.Controller = controller;
                animators.Add(a);
            }
        });

        int frame = 0;
        void Step()
        {
            frame++;
            int slot = frame % TriggerPeriod;
            // Spreads the triggers over the period: with 1000 animators a frame reaches 33 or 34
            // of them, and each one is reached once in 30 frames. The index passed as speed is
            // never negative, so the speed > -1 condition on the way back to walk holds.
            for (int i = slot; i < animators.Count; i += TriggerPeriod)
            {
                animators[i].SetTrigger("flip");
                animators[i].SetFloat("speed", i);
            }
            engine.RunFrame(FrameSeconds);
        }

        var r = Measure.Run(warmup: 300, ops: 3000, Step);
        Measure.Print($"{count} animators, one frame", r);
        // Microseconds per frame times 1000, shared over the animators: 400 us for 1000 of them
        // prints as 400.0 ns.
        Console.WriteLine($"  {r.MicrosecondsPerOp * 1000.0 / count:F1} ns per animator");
    }
}
