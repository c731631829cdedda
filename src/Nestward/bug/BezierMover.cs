using System.Collections;
using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Bug;

/// <summary>
/// Flies its object along a chain of cubic Bézier segments, one step per physics step, and
/// removes the object at the end. Started once by <see cref="Fly"/> from scene events.
/// </summary>
public sealed class BezierMover : Behaviour
{
    /// <summary>Curve parameter advanced per physics step: about 200 steps a segment.</summary>
    public const float StepPerPhysicsStep = 0.005f;

    /// <summary>Control points; segment k uses points 3k .. 3k + 3.</summary>
    public Vector3[] Path = Array.Empty<Vector3>();
    private bool enabl = true;

    public void Fly()
    {
        if (enabl) StartRoutine(Flight());
        enabl = false;
    }

    private IEnumerator Flight()
    {
        // A segment is flown only when a further point follows its last one (bound: count − 4).
        for (int i = 0; i < Path.Length - 4; i += 3)
        {
            for (float t = 0; t <= 1f; t += StepPerPhysicsStep)
            {
                Transform.Position = Point(i, t);
                yield return WaitForPhysicsStep.Instance;
            }
        }
        Engine.Destroy(Object);
    }

    public Vector3 Point(int i, float t)
    {
        float u = 1 - t;
        return u * u * u * Path[i] + 3 * t * u * u * Path[i + 1] + 3 * t * t * u * Path[i + 2] + t * t * t * Path[i + 3];
    }
}
