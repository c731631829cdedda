using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Whether the player asked for less motion: the camera holds still at the home, nothing shakes,
/// flashes are slow and the loading screen is calm. A host without preferences moves as designed.
/// </summary>
public static class ReducedMotion
{
    public static bool In(Engine engine) =>
        engine.Services.Get<PreferencesStore>() != null && AccessibilitySettings.Of(engine).ReduceMotion;
}
