using Nestward.Platform.Core;
using Nestward.Platform.Storage;

namespace Nestward.Progress;

/// <summary>
/// How the game shows itself: text size, reduced motion, high contrast and the on-screen buttons'
/// opacity. In the preferences store beside the desktop settings; an unreadable value reads as the default.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string kTextSizeKey = "access.textSize";
    public const string kReduceMotionKey = "access.reduceMotion";
    public const string kHighContrastKey = "access.highContrast";
    public const string kButtonOpacityKey = "access.buttonOpacity";

    /// <summary>The text sizes offered, in percent of the layout's own.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>The on-screen buttons' opacities offered, in percent, the default first.</summary>
    public static readonly int[] ButtonOpacities = { 100, 75, 50, 25 };

    private readonly PreferencesStore store;

    public AccessibilitySettings(PreferencesStore store) => this.store = store;

    /// <summary>The settings of the engine's host, made on first use over its preferences store.</summary>
    public static AccessibilitySettings Of(Engine engine) =>
        engine.Services.GetOrAdd(static s => new AccessibilitySettings(s.Require<PreferencesStore>()));

    /// <summary>Raised after a setting here changes.</summary>
    public CallbackList changed { get; } = new();

    public int TextSizePercent
    {
        get => OneOf(TextSizes, store.GetInt(kTextSizeKey, 100));
        set => Write(kTextSizeKey, OneOf(TextSizes, value));
    }

    /// <summary>The text size as a factor of the layout's own (1, 1.25 or 1.5).</summary>
    public float TextScale => TextSizePercent / 100f;

    /// <summary>No camera zoom at the home, no shakes, no fast flashes, a calm loading screen.</summary>
    public bool ReduceMotion
    {
        get => store.GetInt(kReduceMotionKey, 0) != 0;
        set => Write(kReduceMotionKey, value ? 1 : 0);
    }

    /// <summary>What can kill is outlined warm and hatched, what can be stood on outlined.</summary>
    public bool HighContrast
    {
        get => store.GetInt(kHighContrastKey, 0) != 0;
        set => Write(kHighContrastKey, value ? 1 : 0);
    }

    public int ButtonOpacityPercent
    {
        get => OneOf(ButtonOpacities, store.GetInt(kButtonOpacityKey, 100));
        set => Write(kButtonOpacityKey, OneOf(ButtonOpacities, value));
    }

    /// <summary>A stored value if it is one offered, else the first (the default).</summary>
    private static int OneOf(int[] offered, int value) => Array.IndexOf(offered, value) >= 0 ? value : offered[0];

    private void Write(string key, int value)
    {
        store.SetInt(key, value);
        store.TryFlush();
        changed.Invoke();
    }
}
