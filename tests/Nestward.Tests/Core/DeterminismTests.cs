/*
 * Plays one scripted scene twice and compares the two traces entry by entry, so a dependence on
 * leftover state or real time in waits, spawning or destruction shows as a difference. Run builds
 * a fresh host each time, but the trace is static, so it has to be cleared before each run.
 */
using System.Collections;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

public sealed class DeterminismTests : IDisposable
{
    public DeterminismTests() => Tracer.Trace.Clear();
    public void Dispose() => Tracer.Trace.Clear();

    private static IEnumerator Spawner(RoutineTracer r)
    {
        for (int i = 0; i < 5; i++)
        {
            yield return new WaitForSeconds(0.035f * (i + 1));
            var o = new SceneObject($"spawned{i}");
            o.AddComponent<Tracer>().label = $"s{i}";
            r.Add($"spawn{i}@{r.Time.TimeSinceStart:R}");
            // Runs at i = 1 and i = 3, destroying spawned0 and spawned2 while later objects keep
            // tracing.
            if (i % 2 == 1) r.Engine.Destroy(r.Engine.Find($"spawned{i - 1}"));
        }
    }

    private static List<string> Run()
    {
        Tracer.Trace.Clear();
        using var host = Hosts.Create();
        host.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            var r = new SceneObject("R").AddComponent<RoutineTracer>();
            r.label = "R";
            r.Body = Spawner;
        });
        // Uneven frame lengths make the physics accumulator and the waits interleave.
        float[] frames = { 0.016f, 0.033f, 0.007f, 0.05f, 0.021f };
        for (int i = 0; i < 120; i++)
        {
            if (i == 40) host.Engine.Time.TimeScale = 0.5f;
            host.Engine.RunFrame(frames[i % frames.Length]);
        }
        // A copy is needed: the second Run clears the shared list, and both results would
        // otherwise be the same object.
        return new List<string>(Tracer.Trace);
    }

    [Fact]
    public void The_same_run_twice_gives_the_same_trace()
    {
        var a = Run();
        var b = Run();
        // Keeps two empty or nearly empty traces from passing as equal.
        Assert.True(a.Count > 100);
        Assert.Equal(a, b);
    }
}
