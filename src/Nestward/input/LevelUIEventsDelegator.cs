using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// Sorts every pointer that goes down into a touch on an on-screen control or a screen touch,
/// and splits the pointer module's events into button-touch events for the controls and
/// screen-drag events for whatever scrolls with a finger. Only the oldest screen-dragging finger
/// drives the drag; a control touch cancels any running drag, and while a control is held no
/// new drag can start.
/// </summary>
public sealed class LevelUIEventsDelegator : Behaviour
{
    public const float DefaultBorderWidth = 25f;

    public enum TouchType { Button = 0, Drag = 1, None = 2 }

    public struct TouchParams
    {
        /// <summary>The press counter, shared by every delegator: the next touch's order.</summary>
        public static int touches_count;

        public TouchType type;
        public int order;
        public CSPointerEventData pointerEventData;

        public TouchParams(TouchType type, CSPointerEventData pointerEventData)
        {
            this.type = type;
            this.pointerEventData = pointerEventData;
            order = touches_count;
            touches_count++;
        }
    }

    public event CSPointerEventHandler? CSScreenDrag;
    public event CSPointerEventHandler? CSReleasedOnButtons;
    public event CSPointerEventHandler? CSBeginScreenDrag;
    public event CSPointerEventHandler? CSEndScreenDrag;
    public event CSPointerEventHandler? CSScreenDragFingerChanged;
    public event CSPointerEventHandler? CSPointerPressedOrMovedOnButtons;
    public event CSPointerEventHandler? CSInitializePotentialScreenDrag;
    public event CSPointerEventHandler? CSDragPointerReleased;

    /// <summary>Margin in screen pixels added on every side of a control when a press is tested.</summary>
    public float borderWidth = DefaultBorderWidth;

    private Dictionary<int, TouchParams> touches = new();
    private int min_dragging_finger_order = -1;
    private readonly List<int> keyScratch = new();
    private readonly Vector3[] cornerScratch = new Vector3[4];

    /// <summary>The order of the finger that drives the screen drag, or -1.</summary>
    public int MinDraggingFingerOrder => min_dragging_finger_order;

    /// <summary>The class of a live pointer, if the delegator knows it.</summary>
    public bool TryGetTouchType(int fingerId, out TouchType type)
    {
        bool found = touches.TryGetValue(fingerId, out var p);
        type = p.type;
        return found;
    }

    protected override void Start()
    {
        touches = new Dictionary<int, TouchParams>();
        var module = Engine.Find(SceneNames.EventSystem)?.GetComponent<CSStyleEventsStandaloneInputModule>()
            ?? throw new InvalidOperationException($"{Object.Path}: no CSStyleEventsStandaloneInputModule on a scene object named '{SceneNames.EventSystem}'");
        module.CSBeginDrag += BeginDrag;
        module.CSDrag += Drag;
        module.CSPressedPointerMoved += PressedPointerMoved;
        module.CSReleased += PointerReleased;
        module.CSPressed += PointerPressed;
        module.CSInitializePotentialDrag += InitializePotentialDrag;
    }

    /// <summary>Whether the screen point falls on an active control (tagged, widened by the border) below <paramref name="obj"/>.</summary>
    public bool CheckPointerPressedRecursive(RectTransform obj, Vector2 pnt) => CheckChildren(obj.Object, pnt);

    private bool CheckChildren(SceneObject obj, Vector2 pnt)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt != null && child.CompareTag(Tags.DontStartDragOnControl))
            {
                var r = ScreenRects.Widen(ScreenRects.FromCorners(rt, cornerScratch), borderWidth);
                if (ScreenRects.Contains(r, pnt)) return true;
            }
            if (CheckChildren(child, pnt)) return true;
        }
        return false;
    }

    private bool OnControl(Vector2 pnt)
    {
        var rt = GetComponent<RectTransform>();
        return rt != null ? CheckPointerPressedRecursive(rt, pnt) : CheckChildren(Object, pnt);
    }

    public void PointerPressed(CSPointerEventData data)
    {
        TouchType type;
        if (OnControl(data.pointerEventData.Position)) type = TouchType.Button;
        else type = CountButtonTouches() > 0 ? TouchType.None : TouchType.Drag;

        touches[data.fingerId] = new TouchParams(type, data);

        if (type == TouchType.Button)
        {
            keyScratch.Clear();
            foreach (var kv in touches)
                if (kv.Key != data.fingerId && kv.Value.type == TouchType.Drag) keyScratch.Add(kv.Key);
            for (int i = 0; i < keyScratch.Count; i++)
            {
                var p = touches[keyScratch[i]];
                p.type = TouchType.None;
                touches[keyScratch[i]] = p;
            }
            keyScratch.Clear();
            CSPointerPressedOrMovedOnButtons?.Invoke(data);
        }

        min_dragging_finger_order = -1;
        foreach (var kv in touches)
            if (kv.Value.type == TouchType.Drag && (min_dragging_finger_order < 0 || kv.Value.order < min_dragging_finger_order))
                min_dragging_finger_order = kv.Value.order;
    }

    private int CountButtonTouches()
    {
        int n = 0;
        foreach (var kv in touches)
            if (kv.Value.type == TouchType.Button) n++;
        return n;
    }

    private bool IsDriving(CSPointerEventData data) =>
        touches.TryGetValue(data.fingerId, out var p) && p.order == min_dragging_finger_order;

    public void InitializePotentialDrag(CSPointerEventData data)
    {
        if (IsDriving(data)) CSInitializePotentialScreenDrag?.Invoke(data);
    }

    public void BeginDrag(CSPointerEventData data)
    {
        if (IsDriving(data)) CSBeginScreenDrag?.Invoke(data);
    }

    public void Drag(CSPointerEventData data)
    {
        if (IsDriving(data)) CSScreenDrag?.Invoke(data);
    }

    public void PressedPointerMoved(CSPointerEventData data)
    {
        if (touches.TryGetValue(data.fingerId, out var p) && p.type == TouchType.Button)
            CSPointerPressedOrMovedOnButtons?.Invoke(data);
    }

    public void PointerReleased(CSPointerEventData data)
    {
        if (!touches.TryGetValue(data.fingerId, out var released)) return;
        switch (released.type)
        {
            case TouchType.Button:
                CSReleasedOnButtons?.Invoke(data);
                break;
            case TouchType.Drag:
                bool found = false;
                TouchParams next = default;
                foreach (var kv in touches)
                {
                    if (kv.Key == data.fingerId || kv.Value.type != TouchType.Drag) continue;
                    // On equal orders the one visited later wins.
                    if (!found || kv.Value.order <= next.order) next = kv.Value;
                    found = true;
                }
                if (found)
                {
                    min_dragging_finger_order = next.order;
                    CSScreenDragFingerChanged?.Invoke(next.pointerEventData!);
                }
                else
                {
                    min_dragging_finger_order = -1;
                    if (data.isDragging) CSEndScreenDrag?.Invoke(data);
                    CSDragPointerReleased?.Invoke(data);
                }
                break;
        }
        touches.Remove(data.fingerId);
        if (touches.Count == 0) TouchParams.touches_count = 0;
    }
}
