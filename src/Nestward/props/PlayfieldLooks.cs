using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Progress;

namespace Nestward.Props;

/// <summary>
/// Gives every sprite in the world the look of its <see cref="PlayfieldRole"/>: solid things an
/// outline and a shadow, background furniture recessed with neither, so the same picture never
/// looks the same in both roles; slick surfaces a sheen, hazards an outline of their own. With
/// high contrast on, what can kill is outlined warm and hatched (a shape, not a colour alone)
/// and what can be stood on is outlined cool, its footing lined (<see cref="StandableEdges"/>). A change of the setting restyles every sprite
/// before the next frame.
/// </summary>
public sealed class PlayfieldLooks : IRendererStyler
{
    private static readonly Vector2 ShadowOffset = new(6, -7);
    private static readonly Color ShadowColor = new(0.06f, 0.03f, 0.02f, 0.38f);

    public static readonly SpriteLook Backdrop = new() { Recessed = true };

    private static readonly Color Cool = new(0.45f, 0.88f, 1f, 1f);

    public static readonly SpriteLook Solid = Body(new Color(0.16f, 0.11f, 0.08f, 0.9f), 2.5f);
    public static readonly SpriteLook Slick = Body(new Color(0.82f, 0.94f, 1f, 0.95f), 2.5f, new Color(1f, 1f, 1f, 0.3f));
    // Faint dark-red stripes as well as the red edge: a still hazard (honey, a cactus, flypaper)
    // reads as dangerous at a glance, not as one more platform.
    public static readonly SpriteLook Hazard = Body(new Color(0.78f, 0.12f, 0.08f, 0.95f), 3.5f, new Color(0.55f, 0.05f, 0.02f, 0.22f));

    public static readonly SpriteLook ContrastSolid = Body(Cool, 4f);
    public static readonly SpriteLook ContrastSlick = Body(Cool, 4f, new Color(1f, 1f, 1f, 0.5f));
    public static readonly SpriteLook ContrastHazard = Body(new Color(1f, 0.62f, 0.05f, 1f), 5f, new Color(0.1f, 0.03f, 0f, 0.6f));

    /// <summary>A thing in the play: an outline, the shadow every such thing casts, stripes if given.</summary>
    private static SpriteLook Body(Color outline, float width, Color? stripes = null) => new()
    {
        Outline = outline, OutlineWidth = width, Shadow = ShadowColor, ShadowOffset = ShadowOffset, Stripes = stripes ?? Color.Clear,
    };

    private readonly RenderSystem render;
    private readonly AccessibilitySettings settings;
    private readonly Engine engine;
    private readonly List<Platform.Physics.Collider> colliders = new();
    private readonly List<Platform.Physics.Collider> hazardZones = new();
    private readonly List<Platform.Physics.Collider> standable = new();
    private readonly StandableEdges edges;
    private long zonesFrame = -1;
    private bool highContrast;

    private PlayfieldLooks(Engine engine, RenderSystem render, AccessibilitySettings settings)
    {
        this.engine = engine;
        this.render = render;
        this.settings = settings;
        edges = new StandableEdges(standable);
        highContrast = settings.HighContrast;
        if (highContrast) render.Register(edges);
        settings.changed.Add(OnSettingsChanged);
    }

    /// <summary>Makes the engine's renderers take their looks by these rules (once per engine).</summary>
    public static PlayfieldLooks? Install(Engine engine)
    {
        var render = engine.GetSystem<RenderSystem>();
        if (render == null) return null;
        if (render.Styler is PlayfieldLooks existing) return existing;
        var looks = new PlayfieldLooks(engine, render, AccessibilitySettings.Of(engine));
        render.Styler = looks;
        return looks;
    }

    public bool HighContrast => highContrast;

    public void Style(Renderer renderer)
    {
        if (renderer is not SpriteRenderer sprite) return;
        // Renderers join in batches (a scene, a copy): the hazards' zones are gathered once a frame that styles any.
        if (zonesFrame != engine.Time.FrameCount)
        {
            zonesFrame = engine.Time.FrameCount;
            colliders.Clear(); // FindComponents adds to what the list holds
            engine.FindComponents(colliders);
            PlayfieldRules.GatherHazardZones(colliders, hazardZones);
            PlayfieldRules.GatherStandable(colliders, standable);
        }
        sprite.Look = LookOf(PlayfieldRules.RoleOf(renderer, hazardZones), highContrast);
    }

    public static SpriteLook? LookOf(PlayfieldRole role, bool highContrast) => role switch
    {
        PlayfieldRole.Backdrop => Backdrop,
        PlayfieldRole.Solid => highContrast ? ContrastSolid : Solid,
        PlayfieldRole.Slick => highContrast ? ContrastSlick : Slick,
        PlayfieldRole.Hazard => highContrast ? ContrastHazard : Hazard,
        _ => null,
    };

    private void OnSettingsChanged()
    {
        bool now = settings.HighContrast;
        if (now == highContrast) return;
        highContrast = now;
        if (now) render.Register(edges);
        else render.Unregister(edges);
        render.Restyle();
    }
}
