using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Input;

/// <summary>
/// A multi-touch on-screen button fed by the delegator's control-touch reports rather than the UI
/// toolkit's own press handling, so several fingers can hold different buttons and a finger can
/// slide from one button to another. Held exactly while some pointer is on its tap zone (its
/// first child). Keys and pads hold it too, as pointers of their own.
/// </summary>
public sealed class MyButton : Behaviour
{
    public CallbackList Down = new();
    public CallbackList Up = new();
    public CallbackList StayPressed = new();
    /// <summary>Tint of the image while held.</summary>
    public Color PressedColor = new(0.8f, 0.8f, 0.8f, 1f);

    private RectTransform? tapZone;
    /// <summary>The image's own tint before any press: released, the button goes back to it rather than to opaque white, which left a translucent button lit.</summary>
    private Color? restTint;
    private readonly HashSet<int> touches = new();
    private LevelManager? levelManager;
    private readonly Vector3[] cornerScratch = new Vector3[4];

    public bool IsHeld => touches.Count > 0;

    /// <summary>The images of the on-screen buttons among a transform's children, in order.</summary>
    public static void ImagesOfChildButtons(Transform parent, List<Image> into)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).Object;
            if (child.GetComponent<MyButton>() != null && child.GetComponent<Image>() is { } image) into.Add(image);
        }
    }

    protected override void Start()
    {
        tapZone = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<RectTransform>() : null;
        if (tapZone == null) throw new InvalidOperationException($"{Object.Path}: a MyButton needs a first child with a RectTransform as its tap zone");
        touches.Clear();
        var delegator = Engine.Find(SceneNames.Canvas)?.GetComponent<LevelUIEventsDelegator>();
        if (delegator != null)
        {
            delegator.CSPointerPressedOrMovedOnButtons += PointerPressedOrMovedHandler;
            delegator.CSReleasedOnButtons += PointerReleased;
        }
        levelManager = LevelManager.Find(Engine);
    }

    /// <summary>Whether a screen point falls inside the button's tap zone.</summary>
    public bool TapZoneContains(System.Numerics.Vector2 screen) =>
        tapZone != null && ScreenRects.Contains(ScreenRects.FromCorners(tapZone, cornerScratch), screen);

    public void PointerPressedOrMovedHandler(CSPointerEventData data)
    {
        bool inside = tapZone != null && ScreenRects.Contains(ScreenRects.FromCorners(tapZone, cornerScratch), data.pointerEventData.Position);
        Report(data.fingerId, inside);
    }

    public void PointerReleased(CSPointerEventData data) => Release(data.fingerId);

    /// <summary>A held pointer's report for this frame: on the button or not. Keys and pads report through here too.</summary>
    public void Report(int pointerId, bool onButton)
    {
        if (!onButton || (levelManager != null && levelManager.gamePaused))
        {
            Release(pointerId);
            return;
        }
        if (touches.Count == 0) InvokeDown();
        else InvokeStayPressed();
        touches.Add(pointerId);
    }

    public void Release(int pointerId)
    {
        if (touches.Remove(pointerId) && touches.Count == 0) InvokeUp();
    }

    public void InvokeDown()
    {
        restTint ??= GetComponent<Image>()?.Color;
        SetTint(PressedColor);
        Down.Invoke();
    }

    public void InvokeUp()
    {
        SetTint(restTint ?? Color.White);
        Up.Invoke();
    }

    public void InvokeStayPressed() => StayPressed.Invoke();

    private void SetTint(Color c)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Color = c;
    }
}
