namespace Nestward.Platform.Core;

/// <summary>
/// A subsystem the engine drives at fixed points of the frame: physics, animation, rendering,
/// audio. Systems run in the order they were added. Each overrides what it takes part in.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Frame step 1, after the input source has been polled.</summary>
    protected internal virtual void PollInput() { }
    /// <summary>Inside each physics step, after every physics-step hook: forces, world step, contact hooks.</summary>
    protected internal virtual void PhysicsSimulate(float dt) { }
    /// <summary>Frame step 5: animators advance.</summary>
    protected internal virtual void AdvanceAnimation() { }
    /// <summary>Frame step 6½: after late updates, before drawing (audio mixing, camera matrices).</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>Frame step 7.</summary>
    protected internal virtual void Draw() { }
    /// <summary>An object's layer changed at run time.</summary>
    protected internal virtual void OnLayerChanged(SceneObject obj) { }
    /// <summary>A scene is about to be unloaded; its objects are still there.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene) { }
    /// <summary>A load that replaces every scene has unloaded them and is about to build the new one.</summary>
    protected internal virtual void OnSceneRunBegins() { }
    /// <summary>A scene finished loading and its objects have woken.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }
    /// <summary>The engine shut down: every scene is gone; let go of what the system still holds.</summary>
    protected internal virtual void OnShutdown() { }
}
