namespace Nestward.Tests.Support;

/// <summary>
/// The pointer rig of the level interface as scene objects, for fixtures that put their own
/// objects after it: the event system with the game's pointer module, and the canvas that
/// carries the level's event delegator (its children follow, indented as list items of
/// <c>children:</c>).
/// </summary>
public static class PointerRig
{
    public const string EventSystem =
        "  - name: EventSystem\n" +
        "    components:\n" +
        "      - EventSystem: { pixel_drag_threshold: 10 }\n" +
        "      - CSStyleEventsStandaloneInputModule\n";

    public const string Canvas =
        "  - name: Canvas\n" +
        "    components: [Canvas, CanvasScaler, RectTransform, LevelUIEventsDelegator]\n" +
        "    children:\n";
}
