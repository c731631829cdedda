/*
 * Turns SVG text held in constants into sprites, then places those sprites as world objects and as
 * canvas elements in whichever scene is active. Build runs once from top to bottom: it makes the
 * engine current, rasterises the six pictures, lays out the world, and passes three of the sprites
 * to BuildCanvas. Two small helpers create the repeated object shapes, one for sprites placed in
 * world units and one for rectangles anchored to a parent. Nothing is kept in static fields, so
 * the objects and the button's click handler hold all the state.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Platform.Desktop;

/// <summary>
/// A scene that shows every drawing feature at once — sprites (tinted, flipped, rotated, masked),
/// a deformable mesh, world text, and a canvas with anchored images, a fill bar, a button and
/// Russian and English text — for looking at the window and for the CI screenshot.
/// </summary>
public static class DemoScene
{
    public const string Name = "ui_test";

    /// <summary>
    /// The head and eyes sit left of centre on purpose-visible terms: the picture is not
    /// symmetrical, so the copy drawn with flipX differs from the plain one at a glance.
    /// </summary>
    private const string BugSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="120" height="100" viewBox="0 0 120 100">
          <ellipse cx="60" cy="60" rx="48" ry="36" fill="#7a4a2a" stroke="#3b2414" stroke-width="5"/>
          <line x1="60" y1="26" x2="60" y2="94" stroke="#3b2414" stroke-width="4"/>
          <circle cx="28" cy="34" r="20" fill="#4a2d19" stroke="#3b2414" stroke-width="4"/>
          <circle cx="20" cy="30" r="8" fill="#fff"/><circle cx="18" cy="30" r="4" fill="#111"/>
          <circle cx="36" cy="28" r="8" fill="#fff"/><circle cx="34" cy="28" r="4" fill="#111"/>
        </svg>
        """;
    /// <summary>
    /// At 100 pixels per unit this 200 by 60 picture is 2 by 0.6 world units. The floor spacing,
    /// the masked strip and the cushion all reuse it, so a change of size here shows in all three.
    /// </summary>
    private const string TileSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="60" viewBox="0 0 200 60">
          <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#c98d52"/><stop offset="1" stop-color="#8a5a2e"/></linearGradient></defs>
          <rect x="2" y="2" width="196" height="56" rx="10" fill="url(#g)" stroke="#5a3a1e" stroke-width="4"/>
        </svg>
        """;
    private const string FlySvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="60" height="60" viewBox="0 0 60 60">
          <ellipse cx="18" cy="20" rx="14" ry="9" fill="#cfe8ff" opacity="0.8"/>
          <ellipse cx="42" cy="20" rx="14" ry="9" fill="#cfe8ff" opacity="0.8"/>
          <circle cx="30" cy="36" r="14" fill="#2b2b3a"/>
        </svg>
        """;
    private const string PanelSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
          <rect x="3" y="3" width="94" height="94" rx="18" fill="#fff6e6" stroke="#6b4a2b" stroke-width="6"/>
        </svg>
        """;
    /// <summary>
    /// The 300 by 100 picture has the same 3:1 shape as the 420 by 140 play button, so it is
    /// enlarged 1.4 times without distortion. Change both together.
    /// </summary>
    private const string ButtonSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="300" height="100" viewBox="0 0 300 100">
          <rect x="4" y="4" width="292" height="92" rx="46" fill="#6cc26a" stroke="#2f6b2e" stroke-width="8"/>
        </svg>
        """;
    /// <summary>
    /// Serves as the shape of the sprite mask and is not drawn by a renderer of its own.
    /// </summary>
    private const string CircleSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
          <circle cx="50" cy="50" r="48" fill="#fff"/>
        </svg>
        """;

    /// <summary>Builds the scene into the engine's active scene.</summary>
    public static void Build(Engine engine)
    {
        // Must come first: the SceneObject constructors below are given no engine, so they depend
        // on the current one.
        engine.MakeCurrent();
        // Each picture is rasterised once here and the sprite is shared by its users, such as the
        // seven floor tiles. This pivot lies off the centre vertically, unlike the other five.
        var bug = Make(BugSvg, "bug", 100, new Vector2(0.5f, 0.4f));
        var tile = Make(TileSvg, "tile", 100, new Vector2(0.5f, 0.5f));
        var fly = Make(FlySvg, "fly", 100, new Vector2(0.5f, 0.5f));
        var panel = Make(PanelSvg, "panel", 100, new Vector2(0.5f, 0.5f));
        var button = Make(ButtonSvg, "button", 100, new Vector2(0.5f, 0.5f));
        var circle = Make(CircleSvg, "circle", 100, new Vector2(0.5f, 0.5f));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.98f, 0.9f, 0.78f);
        camera.OrthographicSize = 5;

        // Tiles are 2 units wide and their centres 2 units apart, from x = -6 to x = 6, so they
        // meet without gaps. The alternating tint keeps neighbours distinguishable.
        for (int i = 0; i < 7; i++)
            Sprite(tile, $"Floor{i}", new Vector2(-6 + i * 2, -3.5f), 0, i % 2 == 0 ? Color.White : new Color(0.9f, 0.85f, 0.8f));
        Sprite(bug, "Bug", new Vector2(-3, -2.5f), 5);
        Sprite(bug, "BugFlipped", new Vector2(-0.5f, -2.5f), 5, flipX: true);
        Sprite(bug, "BugTinted", new Vector2(2, -2.4f), 5, new Color(0.6f, 0.9f, 0.6f)).Transform.LocalRotation = 20;
        // Gives x = -4, -2.4, -0.8, 0.8, 2.4 with heights alternating between 1 and 1.6, while the
        // sorting order falls from 3 to -1.
        for (int i = 0; i < 5; i++) Sprite(fly, $"Fly{i}", new Vector2(-4 + i * 1.6f, 1 + (i % 2) * 0.6f), 3 - i);

        var maskObj = new SceneObject("Window");
        maskObj.Transform.LocalPosition = new Vector3(5, 0.5f, 0);
        maskObj.Transform.LocalScale = new Vector2(2.2f, 2.2f);
        maskObj.AddComponent<SpriteMask>().Sprite = circle;
        // The strip is larger than the mask in both directions: 2 x 1.3 = 2.6 units wide and 0.6 x
        // 8 = 4.8 high, against a mask image of 2.2 by 2.2. What remains visible is therefore the
        // circle's outline, and a mask that failed would show as a tall bar.
        var inside = Sprite(tile, "InsideMask", new Vector2(5, 0.5f), 2, new Color(0.6f, 0.8f, 1f));
        inside.Transform.LocalScale = new Vector2(1.3f, 8);
        inside.GetComponent<SpriteRenderer>()!.MaskInteraction = MaskInteraction.VisibleInsideMask;

        var cushion = new SceneObject("Cushion");
        cushion.Transform.LocalPosition = new Vector3(4.6f, -1.6f, 0);
        var mesh = Mesh.CreateGrid(new Vector2(2.4f, 0.8f), new Vector2(0.5f, 0.5f), 6, 2);
        // Bends the flat grid into a sag. With the pivot in the middle, x runs from -1.2 to 1.2:
        // the centre column drops by the full 0.15, while the ends, where cos(1.56) is about 0.01,
        // hardly move.
        for (int i = 0; i < mesh.Vertices.Length; i++)
            mesh.Vertices[i].Y -= 0.15f * MathF.Cos(mesh.Vertices[i].X * 1.3f);
        var mr = cushion.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Sprite = tile;
        mr.Color = new Color(1f, 0.7f, 0.8f);
        mr.SortingOrder = 1;

        var label = new SceneObject("WorldLabel");
        label.Transform.LocalPosition = new Vector3(-3, -1.1f, 0);
        var tm = label.AddComponent<TextMesh>();
        // Mixes Cyrillic and Latin letters in one string, so the font has to supply both scripts
        // within a single world text.
        tm.Text = "Жук · Bug";
        tm.LineHeight = 0.45f;
        tm.Color = new Color(0.25f, 0.15f, 0.1f);
        tm.SortingOrder = 10;

        BuildCanvas(panel, button, fly);

        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
    }

    /// <summary>
    /// Builds the screen-space half of the scene. Parents are created before their children because
    /// UiObject attaches each new object to its parent at once.
    /// </summary>
    private static void BuildCanvas(Sprite panel, Sprite button, Sprite fly)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<RectTransform>();

        // One small panel in every corner shows the layout reaching the screen's edges.
        var corners = new[] { (new Vector2(0, 0), "BL"), (new Vector2(0, 1), "TL"), (new Vector2(1, 1), "TR"), (new Vector2(1, 0), "BR") };
        foreach (var (anchor, name) in corners)
        {
            // The same point is used for both anchors and the pivot, so with a zero offset each
            // panel's own corner lies on the matching screen corner and the panel stays fully
            // inside.
            var c = UiObject("Corner" + name, canvasObj, anchor, anchor, anchor, Vector2.Zero, new Vector2(90, 90));
            var img = c.AddComponent<Image>();
            img.Sprite = panel;
            img.Color = new Color(0.85f, 0.55f, 0.3f);
        }

        var top = UiObject("TopPanel", canvasObj, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1100, 220));
        top.AddComponent<Image>().Sprite = panel;
        // The two texts split the panel by their vertical anchors, this one taking the upper half
        // and the English one the lower. The width is stretched and then cut by 40, giving 1100 -
        // 40 = 1060.
        var ru = UiObject("Russian", top, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 0));
        var ruText = ru.AddComponent<Text>();
        // Besides plain letters this holds Ё, a long dash, angle quotes and an ellipsis, so glyphs
        // missing from the font show up here.
        ruText.Value = "Привет! Жук возвращается домой — «Ёлки»…";
        ruText.FontSize = 52;
        ruText.Alignment = TextAlignment.MiddleCenter;
        ruText.Color = new Color(0.3f, 0.18f, 0.1f);
        var en = UiObject("English", top, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 0));
        var enText = en.AddComponent<Text>();
        enText.Value = "Hello! The bug is flying home.";
        enText.FontSize = 48;
        enText.Alignment = TextAlignment.MiddleCenter;
        enText.Color = new Color(0.2f, 0.3f, 0.5f);

        // Starting at x = 130 clears the 90-wide corner panel by 40.
        var flies = UiObject("Flies", canvasObj, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, -30), new Vector2(300, 90));
        for (int i = 0; i < 3; i++)
        {
            // A step of 95 for images 85 wide leaves gaps of 10; the last one ends at 2 x 95 + 85
            // = 275, within the holder's 300.
            var f = UiObject("Fly" + i, flies, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 95, 0), new Vector2(85, 85));
            var img = f.AddComponent<Image>();
            img.Sprite = fly;
            // The third fly is drawn at 30% opacity to show a faded image.
            img.Color = i < 2 ? Color.White : new Color(1, 1, 1, 0.3f);
        }

        var bar = UiObject("Progress", canvasObj, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(700, 40));
        var barBack = bar.AddComponent<Image>();
        barBack.Color = new Color(0.3f, 0.2f, 0.15f, 0.6f);
        // Stretched over the whole bar and then reduced by 10 each way, so the fill area is 690 by
        // 30 inside the 700 by 40 backing.
        var fill = UiObject("Fill", bar, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-10, -10));
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = new Color(0.95f, 0.75f, 0.2f);
        fillImg.Type = ImageType.Filled;
        fillImg.FillAmount = 0.65f;

        // The offset of 140 from both edges leaves 50 between the button and the 90-wide corner
        // panel.
        var btn = UiObject("PlayButton", canvasObj, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-140, 140), new Vector2(420, 140));
        btn.AddComponent<Image>().Sprite = button;
        var b = btn.AddComponent<Button>();
        var caption = UiObject("Caption", btn, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var capText = caption.AddComponent<Text>();
        capText.Value = "Играть / Play";
        capText.FontSize = 50;
        capText.Alignment = TextAlignment.MiddleCenter;
        // The handler captures this local, so the count lives as long as the handler and starts
        // from zero in each build. The first click replaces the caption with the count 1 in both
        // languages.
        int clicks = 0;
        b.OnClick.Add(() => { clicks++; capText.Value = $"Нажато {clicks} / Clicked {clicks}"; });
    }

    /// <summary>
    /// Where both anchors are equal, sizeDelta is the full size; where they differ, it is added to
    /// the stretched span, so negative values shrink the element.
    /// </summary>
    private static SceneObject UiObject(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = sizeDelta;
        return o;
    }

    /// <summary>
    /// Rasterising at scale 1 makes one SVG unit one pixel, and ppu then sets the world size: 120
    /// pixels at 100 per unit are 1.2 units.
    /// </summary>
    private static Sprite Make(string svg, string name, float ppu, Vector2 pivot) =>
        new(name, SvgRasterizer.RasterizeText(svg, 1f, name), ppu, pivot);

    /// <summary>
    /// Shares its name with the Sprite type; a call with arguments and no "new" means this method.
    /// A null colour becomes white, and the object is returned so the caller can still rotate,
    /// scale or mask it.
    /// </summary>
    private static SceneObject Sprite(Sprite sprite, string name, Vector2 pos, int order, Color? color = null, bool flipX = false)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        sr.Color = color ?? Color.White;
        sr.FlipX = flipX;
        return o;
    }
}
