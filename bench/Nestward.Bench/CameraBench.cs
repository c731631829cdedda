/*
 * Times the camera's position calculation by itself, then inside whole engine frames, and checks
 * both for allocations. A scene is built in code with a camera, a bug and three zones, and one
 * frame is run before the zones are handed to the camera. Both measurements then share that scene
 * through captured locals, so the zones stay registered for the second one as well.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;

namespace Nestward.Bench;

/// <summary>The level camera's per-frame work: the zone blend and the late-update follow.</summary>
public static class CameraBench
{
    private const int ZoneCount = 3;
    /// <summary>The measuring stopwatch is one small object, allocated inside the measured span.</summary>
    private const double StopwatchBytes = 40;

    [Bench("camera", "CountCameraPosition over three zones, and frames with the camera following a moving bug: time and bytes")]
    public static void Run(string[] args)
    {
        using var host = new GameHost();
        var engine = host.Engine;
        // The scene callback assigns these two and fills the zone list, so nothing may use them
        // until the scene has been built.
        CameraScript cam = null!;
        SceneObject bug = null!;
        var zones = new List<Collider>();
        engine.Scenes.LoadSceneFrom("bench", _ =>
        {
            var eye = new SceneObject("Main Camera");
            eye.AddComponent<Nestward.Platform.Rendering.Camera>();
            cam = eye.AddComponent<CameraScript>();
            cam.bounds = new Rect(-40, -10, 200, 100);
            bug = new SceneObject(SceneNames.Bug);
            bug.Transform.LocalPosition = new Vector3(10, 5, 0);
            for (int i = 0; i < ZoneCount; i++)
            {
                var z = new SceneObject($"Zone{i}") { Tag = Tags.ViewTranslationStrategy };
                // Zones stand at (8, 5), (12, 6) and (16, 7), and the bug starts at (10, 5)
                // between the first two. The middle zone gets the line strategy and the outer two
                // the object strategy, so the blend has to handle both kinds.
                z.Transform.LocalPosition = new Vector3(8 + 4 * i, 5 + i, 0);
                if (i == 1) z.AddComponent<ViewLineTranslationScript>();
                else { var o = z.AddComponent<ViewOnObjectScript>(); o.inner_radius = 0.5f; o.outer_radius = 20; }
                zones.Add(z.AddComponent<BoxCollider>());
            }
        });
        engine.RunFrame(1f / 60f);
        // The bug is built without a collider, so the entries are reported by hand.
        foreach (var z in zones) cam.OnBugTriggerEnter(z);

        float sink = 0;
        var count = Measure.Run(1000, 100_000, () => sink += cam.CountCameraPosition().X);
        Measure.Print("CountCameraPosition (3 zones)", count);

        float x = 0;
        var frame = Measure.Run(200, 2000, () =>
        {
            // The bug moves 0.01 to the right per frame and jumps back after 10 units, staying
            // between x = 10 and x = 20. The 200 warm-up and 2000 measured frames cover 22 units,
            // so the follow also meets two sudden jumps.
            x = (x + 0.01f) % 10f;
            bug.Transform.LocalPosition = new Vector3(10 + x, 5, 0);
            engine.RunFrame(1f / 60f);
        });
        Measure.Print("frame with the camera following (3 zones)", frame);
        // Multiplying by the operation count turns the averages back into totals for the run, so
        // the tolerance is 40 bytes altogether, not per operation: one byte in each of 2000 frames
        // would already exceed it.
        Console.WriteLine(count.BytesPerOp * count.Ops <= StopwatchBytes && frame.BytesPerOp * frame.Ops <= StopwatchBytes
            ? "steady-state allocation: 0 bytes"
            : $"steady-state allocation: {count.BytesPerOp:F4} / {frame.BytesPerOp:F4} bytes per op (should be 0)");
        // Using the sum keeps the measured calls' results observable; the boxing this causes comes
        // after both measurements.
        GC.KeepAlive(sink);
    }
}
