using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Keeps the interface's text scale on the player's text size, from the start and at once when
/// the setting changes (the open screen re-lays itself the next frame).
/// </summary>
public static class TextSize
{
    public static void Follow(Engine engine)
    {
        var render = engine.GetSystem<RenderSystem>();
        if (render == null) return;
        var settings = AccessibilitySettings.Of(engine);
        render.TextScale = settings.TextScale;
        settings.changed.Add(() => render.TextScale = settings.TextScale);
    }
}
