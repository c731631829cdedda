using Nestward.Platform.Core;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Tells the window's renderer that a scene has loaded, so that art of scenes long gone leaves
/// the GPU; and hands memory asked back (art let go after upload, songs of scenes gone) to the
/// system behind a load that replaces the scenes, after the old ones are gone and before the new
/// one is built: the heap is at its smallest then, and the player is looking at a load, not at play.
/// There too the stretch of play that follows gets its region without collections (see
/// <see cref="MemoryHandBack.HoldCollectionsForLoads"/>).
/// </summary>
internal sealed class SceneArtRelease : EngineSystem
{
    public RaylibRenderBackend? Backend { get; set; }

    protected override void OnSceneRunBegins() => MemoryHandBack.AtSceneChange();

    protected override void OnSceneLoaded(Scene scene) => Backend?.SceneLoaded();
}
