namespace Nestward.Platform.Rendering;

/// <summary>A subsystem that adds to the debug overlay (the physics layer draws colliders and contacts).</summary>
public interface IDebugDrawSource
{
    void DrawDebug(DebugDraw draw);
}
