using Nestward.Platform.Core;
using Nestward.Platform.Input;

namespace Nestward.Platform.UI;

/// <summary>
/// Turns device input into UI events. The event system on the same object calls
/// <see cref="Process"/> once per frame; a game module overrides it and calls the base first.
/// </summary>
public abstract class BaseInputModule : Behaviour
{
    public EventSystem? EventSystem => GetComponent<EventSystem>();
    protected InputState Input => Engine.Input;

    /// <summary>The per-frame processing step.</summary>
    public abstract void Process();

    /// <summary>
    /// Sends exit to the objects the pointer left and enter to those it came into: every object
    /// from the new target up through its parents counts as entered, so a parent keeps its
    /// hover while the pointer moves between its children.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        var hovered = data.Hovered; // the entered chain, deepest first
        if (newEnter == null)
        {
            for (int i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExitHandler);
            hovered.Clear();
            data.PointerEnter = null;
            return;
        }
        if (data.PointerEnter == newEnter) return;
        for (int i = 0; i < hovered.Count;)
        {
            if (IsSelfOrAncestor(hovered[i], newEnter)) { i++; continue; }
            var left = hovered[i];
            hovered.RemoveAt(i);
            ExecuteEvents.Execute(left, data, ExecuteEvents.PointerExitHandler);
        }
        enterScratch.Clear();
        for (var o = newEnter; o != null && !hovered.Contains(o); o = o.Transform.Parent?.Object) enterScratch.Add(o);
        hovered.InsertRange(0, enterScratch);
        data.PointerEnter = newEnter;
        for (int i = enterScratch.Count - 1; i >= 0; i--) ExecuteEvents.Execute(enterScratch[i], data, ExecuteEvents.PointerEnterHandler);
        enterScratch.Clear();
    }

    private readonly List<SceneObject> enterScratch = new();

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject of)
    {
        for (var o = of; o != null; o = o.Transform.Parent?.Object)
            if (o == candidate) return true;
        return false;
    }
}
