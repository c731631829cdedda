using System.Collections;

namespace Nestward.Platform.Core;

/// <summary>A running timed routine. Keep it to stop the routine or to wait for it.</summary>
public sealed class RoutineHandle
{
    internal IEnumerator? Body;
    internal Component? Owner;
    internal RoutineWait Wait;
    internal float WaitUntil;
    internal long YieldFrame;
    internal long YieldStep;
    internal RoutineHandle? Child;
    internal RoutineHandle? Parent;
    internal RoutineHandle? Awaited;

    public bool IsRunning { get; internal set; }
}

internal enum RoutineWait { NextFrame, PhysicsStep, ScaledSeconds, UnscaledSeconds, Routine }
