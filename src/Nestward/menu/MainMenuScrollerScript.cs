using Nestward.Audio;
using Nestward.Camera;
using Nestward.Input;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Menu;

/// <summary>
/// The row of chamber doors, one screen wide each: follows a screen drag with a soft overshoot
/// at both ends, turns a quick flick into a step to the neighbouring door, and hands the row to
/// the glide on release. Tapping a door opens its chamber unless a drag is under way.
/// </summary>
[Needs(typeof(RectTransform))]
[Needs(typeof(MainMenuScrollObserverable))]
public sealed class MainMenuScrollerScript : Behaviour, IMenuScrollNotificator, IMenuScrollObserver
{
    /// <summary>How many recent drag movements the flick is averaged over.</summary>
    public const int MaxDeltas = 10;
    /// <summary>Average pixels per drag event beyond which a release counts as a flick.</summary>
    public const float FlickSpeed = 5f;
    /// <summary>How far past an end door the row may be pulled, in doors (never reached).</summary>
    public const float OvershootGap = 0.5f;

    /// <summary>Number of doors in the row.</summary>
    public int num_doors = 5;

    private readonly Queue<float> deltas = new(MaxDeltas + 1);
    private int curr_door_min, curr_door_max;
    private float dragInitPos;
    private float initialScreenScroll;
    private float lastDeltaDrag;
    private bool crossed_threshold;
    private RectTransform? rectTransform;
    private CanvasScaler? canvScaler;
    private MainMenuScrollObserverable? observerable;

    public MainMenuScrollObserverable.NotificatorTypes type => MainMenuScrollObserverable.NotificatorTypes.ScreenDrag;

    /// <summary>A screen drag has begun and not yet been released.</summary>
    public bool CrossedThreshold => crossed_threshold;

    /// <summary>Reference (canvas) units per screen pixel, from the parent canvas's scaling settings.</summary>
    public float referencePixelsPerPhisicalPixel =>
        (canvScaler?.ReferenceResolution.Y ?? Engine.Screen.Height) / Engine.Screen.Height;

    private float ScreenWidth => Engine.Screen.Width;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>()!;
        canvScaler = Transform.Parent?.Object.GetComponentInParent<CanvasScaler>();
        observerable = GetComponent<MainMenuScrollObserverable>()!;
        observerable.Subscribe(this);
        SubscribeToDelegator();
        if (LevelLoaderScript.PreparesAhead(Engine)) StartRoutine(PrepareChamber());
    }

    /// <summary>Once the menu is on screen, how long until the scenes behind the first door are prepared.</summary>
    public const float PrepareAfterSeconds = 0.5f;
    private static readonly WaitForSecondsUnscaled PrepareWait = new(PrepareAfterSeconds);

    /// <summary>The first chamber's menu and the level it would most likely lead to are made ready while the player looks at the doors.</summary>
    private System.Collections.IEnumerator PrepareChamber()
    {
        yield return PrepareWait;
        var menu = ShowsStoryFirst(Engine, 0) ? LevelLoaderScript.ChamberCartoonName(0) : LevelLoaderScript.ChamberMenuName(0);
        if (Engine.Factory?.HasScene(menu) == true) LevelLoaderScript.PrepareScenes(Engine, menu);
        if (LevelLoaderScript.LikelyLevel(Engine, 0) is { } level) LevelLoaderScript.PrepareLevel(Engine, 0, level);
    }

    public void OnMenuScroll(float value, int destination)
    {
        var p = rectTransform!.AnchoredPosition;
        rectTransform.AnchoredPosition = new System.Numerics.Vector2(-(referencePixelsPerPhisicalPixel * ScreenWidth * value), p.Y);
    }

    public void OnGetControl(float value, int destination)
    {
        initialScreenScroll = value;
        curr_door_min = (int)MathF.Floor(value);
        curr_door_max = (int)MathF.Ceiling(value);
    }

    public void OnLoseControl() { }

    /// <summary>A pointer went down on the screen at <paramref name="pointerX"/> (screen pixels).</summary>
    public void InitializePotentialDrag(float pointerX)
    {
        dragInitPos = pointerX;
        observerable!.RequestControl(this);
    }

    public void BeginDrag(float pointerX, float deltaX)
    {
        crossed_threshold = true;
        Drag(pointerX, deltaX);
    }

    public void Drag(float pointerX, float deltaX)
    {
        if (deltas.Count > MaxDeltas - 1) deltas.Dequeue();
        deltas.Enqueue(deltaX);
        float v = initialScreenScroll + (dragInitPos - pointerX) / ScreenWidth;
        int last = num_doors - 1;
        observerable!.NotifyOnValueChange(this, MathTools.SoftExpClamp(v, 0, last, OvershootGap), MathTools.Constrain((int)(v + 0.5f), 0, last));
        lastDeltaDrag = v;
    }

    /// <summary>Another finger took over the drag: anchor it where the row is now.</summary>
    public void ReanchorDrag(float pointerX)
    {
        deltas.Clear();
        initialScreenScroll = lastDeltaDrag;
        dragInitPos = pointerX;
    }

    public void OnPointerDroppedOrButtonPressed()
    {
        float sum = 0;
        foreach (var d in deltas) sum += d;
        // With nothing recorded the average is NaN, which counts as neither flick.
        float average = sum / deltas.Count;
        float current = rectTransform!.AnchoredPosition.X / -(referencePixelsPerPhisicalPixel * ScreenWidth);
        int last = num_doors - 1;
        int destination;
        if (average < -FlickSpeed && curr_door_min != last) destination = curr_door_min + 1;
        else if (average > FlickSpeed && curr_door_max != 0) destination = curr_door_max - 1;
        else destination = MathTools.Constrain((int)(current + 0.5f), 0, 1);
        deltas.Clear();
        crossed_threshold = false;
        observerable!.NotifyOnValueChange(this, MathTools.SoftExpClamp(current, 0, last, OvershootGap), destination);
        observerable.GiveControl(this);
    }

    /// <summary>Bound to the door buttons, chamber from 0.</summary>
    public void OnDoorClicked(int chamber)
    {
        if (crossed_threshold) return;
        SoundManager.Instance.PlayUISound();
        var loader = LevelLoaderScript.Instance ?? throw new InvalidOperationException($"{Object.Path}: no LevelLoaderScript is registered");
        if (ShowsStoryFirst(Engine, chamber))
        {
            MarkStorySeen(Engine, chamber);
            loader.LoadChamberCartoon(chamber);
        }
        else loader.LoadChamberMenu(chamber);
    }

    /// <summary>Preferences key remembering that a chamber's story was shown at its first entry.</summary>
    public const string StorySeenKey = "story_seen.chamber_{0}";

    /// <summary>
    /// A player entering a chamber whose first level is not passed, who has not been shown its
    /// story, sees the story first (any press skips it to the first level); the chamber menu keeps
    /// the button to watch it again.
    /// </summary>
    public static bool ShowsStoryFirst(Engine engine, int chamber)
    {
        var prefs = engine.Services.Get<Platform.Storage.PreferencesStore>();
        if (prefs == null || prefs.GetInt(StoryKey(chamber)) != 0) return false;
        // The second level opens exactly when the first is passed.
        if (GameState.Instance[(uint)chamber, 1].ArePreviousLevelsPassed) return false;
        return engine.Factory?.HasScene(LevelLoaderScript.ChamberCartoonName(chamber)) == true;
    }

    private static void MarkStorySeen(Engine engine, int chamber)
    {
        var prefs = engine.Services.Get<Platform.Storage.PreferencesStore>();
        if (prefs == null || prefs.IsReadOnly) return;
        prefs.SetInt(StoryKey(chamber), 1);
        prefs.TryFlush();
    }

    private static string StoryKey(int chamber) => string.Format(System.Globalization.CultureInfo.InvariantCulture, StorySeenKey, chamber + 1);

    private LevelUIEventsDelegator? delegator;

    private void SubscribeToDelegator()
    {
        delegator = Object.GetComponentInParent<LevelUIEventsDelegator>();
        if (delegator == null) return;
        delegator.CSInitializePotentialScreenDrag += OnPointerInitializePotentialDrag;
        delegator.CSBeginScreenDrag += OnBeginDrag;
        delegator.CSScreenDrag += OnPointerDragged;
        delegator.CSDragPointerReleased += OnPointerDropped;
        delegator.CSPointerPressedOrMovedOnButtons += OnPointerDropped;
        delegator.CSScreenDragFingerChanged += OnDragFingerChanged;
    }

    protected override void OnDestroyed()
    {
        if (delegator == null) return;
        delegator.CSInitializePotentialScreenDrag -= OnPointerInitializePotentialDrag;
        delegator.CSBeginScreenDrag -= OnBeginDrag;
        delegator.CSScreenDrag -= OnPointerDragged;
        delegator.CSDragPointerReleased -= OnPointerDropped;
        delegator.CSPointerPressedOrMovedOnButtons -= OnPointerDropped;
        delegator.CSScreenDragFingerChanged -= OnDragFingerChanged;
    }

    public void OnPointerInitializePotentialDrag(CSPointerEventData data) => InitializePotentialDrag(data.pointerEventData.Position.X);

    public void OnBeginDrag(CSPointerEventData data) => BeginDrag(data.pointerEventData.Position.X, data.pointerEventData.Delta.X);

    public void OnPointerDragged(CSPointerEventData data) => Drag(data.pointerEventData.Position.X, data.pointerEventData.Delta.X);

    private void OnPointerDropped(CSPointerEventData data) => OnPointerDroppedOrButtonPressed();

    private void OnDragFingerChanged(CSPointerEventData data) => ReanchorDrag(data.pointerEventData.Position.X);
}
