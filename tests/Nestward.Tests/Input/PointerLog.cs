/*
 * Turns the pointer events of an input module or a LevelUIEventsDelegator into one ordered list of
 * strings that tests can compare exactly; Watch subscribes, and Take reads and empties the list.
 */
using Nestward.Input;

namespace Nestward.Tests.Input;

/// <summary>Records events as "Name id" in the order they arrive.</summary>
public sealed class PointerLog
{
    public readonly List<string> Events = new();

    /// <summary>
    /// The returned handler keeps the name it was made with and takes only the finger id from the
    /// event data.
    /// </summary>
    public CSPointerEventHandler For(string name) => d => Events.Add($"{name} {d.fingerId}");

    /// <summary>
    /// Call it once per module, as a second call subscribes again and doubles the entries.
    /// </summary>
    public void Watch(CSStyleEventsStandaloneInputModule m)
    {
        m.CSPressed += For("Pressed");
        m.CSInitializePotentialDrag += For("InitializePotentialDrag");
        m.CSBeginDrag += For("BeginDrag");
        m.CSDrag += For("Drag");
        m.CSPressedPointerMoved += For("Moved");
        m.CSReleased += For("Released");
        m.CSEndDrag += For("EndDrag");
    }

    public void Watch(LevelUIEventsDelegator d)
    {
        d.CSPointerPressedOrMovedOnButtons += For("OnButtons");
        d.CSReleasedOnButtons += For("ReleasedOnButtons");
        d.CSInitializePotentialScreenDrag += For("InitScreenDrag");
        d.CSBeginScreenDrag += For("BeginScreenDrag");
        d.CSScreenDrag += For("ScreenDrag");
        d.CSScreenDragFingerChanged += For("FingerChanged");
        d.CSEndScreenDrag += For("EndScreenDrag");
        d.CSDragPointerReleased += For("DragReleased");
    }

    /// <summary>The events since the last call.</summary>
    public string[] Take()
    {
        // ToArray copies, so clearing the list leaves the returned events intact.
        var r = Events.ToArray();
        Events.Clear();
        return r;
    }
}
