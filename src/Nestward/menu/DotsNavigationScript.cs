/*
 * Turns the scroll value into dot looks and a knob position, and pointer positions back into
 * scroll values. Start measures the row and subscribes to the MainMenuScrollObserverable; a press
 * requests control, moves send values, and release hands control back so the glide can settle the
 * row. A drag does not move the knob itself: the value goes through the arbiter, which calls
 * OnMenuScroll back, so when control is refused the knob keeps following the source that holds it.
 */
using System.Numerics;
using Nestward.Camera;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Menu;

/// <summary>
/// The knob over the row of navigation dots, one dot per door: shows the scroll value (the
/// nearest dot grows and lights up, the knob slides along) and can be dragged to scroll.
/// </summary>
public sealed class DotsNavigationScript : Behaviour, IMenuScrollNotificator, IMenuScrollObserver,
    IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string ScrolledPartName = "ScrolledPart";
    public const float HighlightedScale = 1.5f;
    public const float OvershootGap = 0.5f;

    public Sprite? normalSprite;
    public Sprite? highlightedSprite;

    private MainMenuScrollObserverable? observerable;
    private SceneObject[] dots = Array.Empty<SceneObject>();
    /// <summary>
    /// Screen position of the first dot's centre. With dotsPhysicalWidth it converts pointer
    /// positions, while dotsWidth is in anchored units and places the knob; Start measures all
    /// three once.
    /// </summary>
    private float firstDotPhysicalPosition;
    private float dotsWidth;
    private float dotsPhysicalWidth;
    private bool dragging;
    private int dragging_touch;
    private int num_touches;
    private RectTransform? rectTransform;

    public MainMenuScrollObserverable.NotificatorTypes type => MainMenuScrollObserverable.NotificatorTypes.NavigationDrag;

    public IReadOnlyList<SceneObject> Dots => dots;
    public float DotsWidth => dotsWidth;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        // Sibling order matters: the dots are the children of the parent's first child, and their
        // order is the door order.
        var row = Transform.Parent?.ChildCount > 0 ? Transform.Parent.GetChild(0) : null;
        if (row == null || row.ChildCount == 0) throw new InvalidOperationException($"{Object.Path}: the first child of the knob's parent must hold the dots");
        dots = new SceneObject[row.ChildCount];
        for (int i = 0; i < dots.Length; i++) dots[i] = row.GetChild(i).Object;
        var first = dots[0].GetComponent<RectTransform>();
        var last = dots[^1].GetComponent<RectTransform>();
        if (first == null || last == null) throw new InvalidOperationException($"{Object.Path}: the dots need RectTransforms");
        firstDotPhysicalPosition = first.ScreenRect.Center.X;
        dotsWidth = last.AnchoredPosition.X - first.AnchoredPosition.X;
        dotsPhysicalWidth = last.ScreenRect.Center.X - firstDotPhysicalPosition;
        observerable = Engine.Find(ScrolledPartName)?.GetComponent<MainMenuScrollObserverable>()
            ?? throw new InvalidOperationException($"{Object.Path}: no MainMenuScrollObserverable on a scene object named '{ScrolledPartName}'");
        observerable.Subscribe(this);
    }

    public void OnMenuScroll(float value, int destination)
    {
        int n = dots.Length;
        for (int i = 0; i < n; i++) SetDot(dots[i], Vector2.One, normalSprite);
        // Adding 0.5 before the cast rounds to the nearest dot, so 2.6 lights dot 3. The clamp
        // keeps the index valid while a drag pulls the value past an end.
        int k = MathTools.Constrain((int)(value + 0.5f), 0, n - 1);
        SetDot(dots[k], new Vector2(HighlightedScale, HighlightedScale), highlightedSprite);
        if (rectTransform != null && n > 1)
        {
            var p = rectTransform.AnchoredPosition;
            // Measured from the middle of the row: with 5 dots and a width of 200, value 0 gives
            // -100, 1 gives -50 and 4 gives 100.
            rectTransform.AnchoredPosition = new Vector2(dotsWidth * (value / (n - 1) - 0.5f), p.Y);
        }
    }

    private static void SetDot(SceneObject dot, Vector2 scale, Sprite? sprite)
    {
        dot.Transform.LocalScale = scale;
        var image = dot.GetComponent<Image>();
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    public void OnGetControl(float value, int destination) { }

    public void OnLoseControl() { }

    /// <summary>
    /// Maps the span between the outer dots' centres to 0..last without clamping: with 5 dots, the
    /// first at 100 and a width of 400, a pointer at 300 gives 2.
    /// </summary>
    private float PointerToValue(float pointerX) =>
        (pointerX - firstDotPhysicalPosition) / dotsPhysicalWidth * (dots.Length - 1);

    private void NotifyAt(float pointerX)
    {
        float v = PointerToValue(pointerX);
        int last = dots.Length - 1;
        // The value may overshoot softly, but the destination must be an existing door, since the
        // glide heads there after release.
        observerable!.NotifyOnValueChange(this, MathTools.SoftExpClamp(v, 0, last, OvershootGap), MathTools.Constrain((int)(v + 0.5f), 0, last));
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, eventData.Position.X);

    public void OnDrag(PointerEventData eventData) => PointerDragged(eventData.PointerId, eventData.Position.X);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, eventData.Position.X);

    public void PointerDown(int pointerId, float pointerX)
    {
        num_touches += 1;
        // Later fingers are only counted; the first one keeps the drag.
        if (num_touches > 1) return;
        dragging = true;
        dragging_touch = pointerId;
        observerable!.RequestControl(this);
        NotifyAt(pointerX);
    }

    public void PointerDragged(int pointerId, float pointerX)
    {
        if (dragging && pointerId == dragging_touch) NotifyAt(pointerX);
    }

    public void PointerUp(int pointerId, float pointerX)
    {
        num_touches -= 1;
        if (!dragging || pointerId != dragging_touch) return;
        // Must come before GiveControl: the arbiter ignores values from a source without control,
        // and starts the glide from the last value and destination it was given.
        NotifyAt(pointerX);
        observerable!.GiveControl(this);
    }
}
