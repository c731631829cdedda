using Nestward.Platform.Core;

namespace Nestward.Platform.Desktop;

/// <summary>Tells the window's renderer that a scene has loaded, so that art of scenes long gone leaves the GPU.</summary>
internal sealed class SceneArtRelease : EngineSystem
{
    public RaylibRenderBackend? Backend { get; set; }

    protected override void OnSceneLoaded(Scene scene) => Backend?.SceneLoaded();
}
