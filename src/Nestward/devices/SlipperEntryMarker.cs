using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Devices;

/// <summary>
/// Shows, before a slipper throw zone throws, where its slipper will come from: as the bug nears
/// the zone a sign appears at the slipper's way in, its arrow pointing the way the slipper will
/// fly, kept on the screen (at its edge while the way in is beyond it) and never under an
/// on-screen button, where the slipper itself may enter unseen. It stays a moment after the
/// throw and goes when the zone can no longer throw. Drawing only: no body, no random draw.
/// </summary>
public sealed class SlipperEntryMarker : Behaviour
{
    /// <summary>The sign shows while the bug is this far or nearer from the zone's edge, units.</summary>
    public const float kWarnDistance = 9f;
    /// <summary>The sign stays this long after the throw, seconds.</summary>
    public const float kAfterThrowSeconds = 0.8f;
    /// <summary>Seconds the sign takes to appear or go.</summary>
    public const float kFadeSeconds = 0.25f;
    /// <summary>Space kept between the sign and the screen's edges or a button, screen pixels.</summary>
    public const float kClearance = 16f;
    /// <summary>Buttons are looked for this many frames at most (the level's interface loads after the level).</summary>
    public const int kButtonSearchFrames = 30;
    private const int kMaxMoves = 4;

    /// <summary>The sign's template; made once at start, in the level's scene.</summary>
    public ObjectTemplate? warning;

    private SlipperSpawnerScript? spawner;
    private LevelManager? levelManager;
    private Platform.Physics.CircleCollider? zone;
    private SpriteRenderer? sign;
    private Platform.Rendering.Camera? camera;
    private SceneObject? bug;
    private readonly List<Graphic> buttons = new();
    private readonly List<Input.MyButton> padButtons = new();
    private readonly List<Button> menuButtons = new();
    private int searches;
    private float alpha;
    private float thrownAt = -1;

    protected override void Start()
    {
        spawner = GetComponent<SlipperSpawnerScript>() ?? throw new InvalidOperationException($"{Object.Path}: SlipperEntryMarker needs the SlipperSpawnerScript");
        zone = GetComponent<Platform.Physics.CircleCollider>();
        if (warning == null) throw new InvalidOperationException($"{Object.Path}: SlipperEntryMarker needs 'warning'");
        sign = Engine.Instantiate(warning).GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"{warning.Name}: the slipper's warning needs a SpriteRenderer");
        sign.Color = sign.Color.WithAlpha(0);
        levelManager = LevelManager.Find(Engine);
        spawner.slipperThrown.Add(OnThrown);
    }

    protected override void OnDestroyed()
    {
        spawner?.slipperThrown.Remove(OnThrown);
        if (sign != null && !sign.Object.IsDestroyed) Engine.Destroy(sign.Object);
    }

    private void OnThrown() => thrownAt = Time.TimeSinceLevelLoad;

    /// <summary>The sign's renderer (for tests).</summary>
    public SpriteRenderer? Sign => sign;

    private Vector2 WayIn => spawner!.LaunchPoint;

    protected override void LateFrameUpdate()
    {
        if (sign == null || spawner == null) return;
        FindOnce();
        bool wanted = Wanted();
        float step = Time.DeltaTime / kFadeSeconds;
        alpha = Math.Clamp(alpha + (wanted ? step : -step), 0, 1);
        sign.Color = sign.Color.WithAlpha(alpha);
        if (alpha <= 0 || camera == null) return;
        Place();
    }

    private bool Wanted()
    {
        if (levelManager is { slippersDisabled: true }) return false;
        if (thrownAt >= 0) return Time.TimeSinceLevelLoad - thrownAt < kAfterThrowSeconds;
        if (!spawner!.isActive || bug == null || bug.IsDestroyed || !bug.ActiveInHierarchy) return false;
        float reach = (zone?.Radius ?? 0) + kWarnDistance;
        return Vector2.DistanceSquared(bug.Transform.Position2, Transform.Position2) <= reach * reach;
    }

    private void FindOnce()
    {
        if (camera == null || camera.Object.IsDestroyed)
            camera = Engine.Find(SceneNames.MainCamera)?.GetComponent<Platform.Rendering.Camera>();
        if (bug == null || bug.IsDestroyed) bug = Engine.Find(SceneNames.Bug);
        if (buttons.Count > 0 || searches >= kButtonSearchFrames) return;
        searches++;
        padButtons.Clear();
        menuButtons.Clear();
        Engine.FindComponents(padButtons);
        Engine.FindComponents(menuButtons);
        foreach (var b in padButtons) if (b.GetComponent<Graphic>() is { } g) buttons.Add(g);
        foreach (var b in menuButtons) if (b.GetComponent<Graphic>() is { } g && !buttons.Contains(g)) buttons.Add(g);
    }

    /// <summary>The way in on the screen, pulled inside its edges, then moved above any button it would sit under.</summary>
    private void Place()
    {
        var screen = Engine.Screen;
        var at = camera!.WorldToScreenPoint(WayIn);
        var half = sign!.Sprite != null ? sign.Sprite.Size * camera.PixelsPerUnit * 0.5f : Vector2.Zero;
        at.X = Math.Clamp(at.X, half.X + kClearance, screen.Width - half.X - kClearance);
        at.Y = Math.Clamp(at.Y, half.Y + kClearance, screen.Height - half.Y - kClearance);
        for (int move = 0; move < kMaxMoves; move++)
        {
            var mine = Rect.MinMax(at.X - half.X, at.Y - half.Y, at.X + half.X, at.Y + half.Y);
            bool moved = false;
            foreach (var g in buttons)
            {
                if (!UI.HudView.DrawnRect(g, out var r) || !UI.HudView.Overlaps(Input.ScreenRects.Widen(r, kClearance), mine)) continue;
                at.Y = r.YMax + kClearance + half.Y;
                moved = true;
                break;
            }
            if (!moved) break;
        }
        sign.Transform.Position2 = camera.ScreenToWorldPoint(at);
        // The arrow is drawn pointing left: the way a slipper thrown from the right flies.
        sign.FlipX = WayIn.X < Transform.Position2.X;
    }
}
