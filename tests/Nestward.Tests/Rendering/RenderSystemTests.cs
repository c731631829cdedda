/*
 * Checks what the render system sends to its backend by running real frames against a recorder and
 * reading back its commands, quads and texts. Setup makes the engine, the recorder and an
 * orthographic camera; each test then creates scene objects, runs one or two frames and compares
 * draw order or screen positions. Expected positions are in a 1920×1080 picture with y up, whose
 * centre is (960, 540). Nothing hands the scene objects to the engine, so the tests rely on
 * objects made after it belonging to its frames.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Tests.Rendering;

using Camera = Nestward.Platform.Rendering.Camera;

public class RenderSystemTests
{
    private const float Tolerance = 0.01f;

    /// <summary>
    /// The engine is created before the camera object and has to stay first, as the object is never
    /// passed to it.
    /// </summary>
    private static (Engine engine, RecordingRenderBackend backend, Camera camera) Setup()
    {
        var engine = new Engine();
        var backend = new RecordingRenderBackend();
        engine.AddSystem(new RenderSystem(backend));
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // This is half the visible height: 5 gives 10 units over 1080 pixels, the 108 pixels per
        // unit that every expected position here is built on.
        camera.OrthographicSize = 5;
        return (engine, backend, camera);
    }

    // 100 texture pixels per unit: a 100×100 texture is one unit square.
    private static Sprite Square(string name, Vector2? pivot = null) =>
        new(name, new Texture(name, 100, 100, new byte[100 * 100 * 4]), 100, pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Gives the sprite's texture the object's own name, which is how DrawnTextures can tell the
    /// quads apart.
    /// </summary>
    private static SpriteRenderer Add(string name, Vector2 pos, int order = 0, int layer = 0, float z = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(pos, z);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Square(name);
        sr.SortingOrder = order;
        sr.SortingLayer = layer;
        return sr;
    }

    private static string[] DrawnTextures(RecordingRenderBackend b) => b.Quads.Select(q => q.Texture!.Name).ToArray();

    [Fact]
    public void SpritesAreDrawnBackToFrontBySortingLayerOrderDepthThenCreation()
    {
        var (engine, backend, _) = Setup();
        Add("front", Vector2.Zero, order: 5);
        Add("back", Vector2.Zero, order: -3);
        Add("topLayer", Vector2.Zero, order: -100, layer: 1);
        Add("tieFirst", Vector2.Zero, order: 0);
        Add("tieSecond", Vector2.Zero, order: 0);
        Add("farther", Vector2.Zero, order: 0, z: 2);
        engine.RunFrame(0.02f);
        // Layer is compared first, so topLayer comes last despite its order of -100. Order then
        // puts -3 before 0 before 5. Among the three with order 0, farther lies 12 units from the
        // camera against 10 for the ties, so it is drawn earlier, and the ties keep their order of
        // creation.
        Assert.Equal(new[] { "back", "farther", "tieFirst", "tieSecond", "front", "topLayer" }, DrawnTextures(backend));
        Assert.Equal(DrawCommandKind.Clear, backend.Commands[0].Kind);
    }

    [Fact]
    public void ChangedSortingOrderAndDisabledRenderersTakeEffectNextFrame()
    {
        var (engine, backend, _) = Setup();
        var a = Add("a", Vector2.Zero, order: 1);
        var b = Add("b", Vector2.Zero, order: 2);
        var c = Add("c", Vector2.Zero, order: 3);
        // This frame makes the renderers known to the system before they change, so the next one
        // shows that the changes are picked up and not only the starting values.
        engine.RunFrame(0.02f);
        a.SortingOrder = 10;
        b.Enabled = false;
        // Switching off the object hides its renderer just as disabling the component does for b.
        c.Object.SetActive(false);
        engine.RunFrame(0.02f);
        Assert.Equal(new[] { "a" }, DrawnTextures(backend));
    }

    [Fact]
    public void SpriteLandsWhereTheCameraMapsItsWorldPosition()
    {
        var (engine, backend, camera) = Setup();
        camera.Transform.LocalPosition = new Vector3(2, 1, -10);
        Add("s", new Vector2(3, 1));
        engine.RunFrame(0.02f);
        var q = backend.Quads.Single().Quad;
        // 1080 px show 10 units: 108 px per unit; one unit right of the camera is 108 px right of the centre.
        Assert.True(Vector2.Distance(new Vector2(960 + 108, 540), q.Center) < Tolerance, $"centre {q.Center}");
        // P0 is the corner half a unit left of and below the centre. Half a unit is 54 pixels, and
        // down means a smaller y.
        Assert.True(Vector2.Distance(new Vector2(960 + 54, 540 - 54), q.P0) < Tolerance, $"bottom-left {q.P0}");
        var screen = camera.WorldToScreenPoint(new Vector3(3, 1, 0));
        // The z of a screen point is the distance from the camera: 0 - (-10) = 10.
        // ScreenToWorldPoint takes the same distance back in.
        Assert.Equal(new Vector3(960 + 108, 540, 10), screen);
        var world = camera.ScreenToWorldPoint(new Vector3(0, 0, 10));
        // Screen (0, 0) is the bottom-left corner. The view is 5 units high and 5 × 16/9 ≈ 8.89
        // units wide on each side of the camera at (2, 1), which gives about (-6.89, -4).
        Assert.True(Vector3.Distance(new Vector3(2 - 5 * 16f / 9f, 1 - 5, 0), world) < 1e-4f, $"world {world}");
    }

    [Fact]
    public void FlipMirrorsAboutThePivot()
    {
        var (engine, backend, _) = Setup();
        var sr = Add("s", Vector2.Zero);
        sr.Sprite = Square("s", new Vector2(0, 0)); // pivot at the bottom-left: the sprite extends right
        sr.FlipX = true;
        engine.RunFrame(0.02f);
        var q = backend.Quads.Single().Quad;
        // Unflipped, the quad would span x from 960 to 1068; mirrored about its pivot at 960 it
        // spans 852 to 960.
        Assert.True(q.P2.X <= 960 + Tolerance, "a flipped sprite with a left pivot extends to the left");
        Assert.Equal(new Vector2(1, 1), q.Uv0); // the texture's right edge is now on the left
    }

    [Fact]
    public void MasksComeBeforeTheRenderersAndRenderersCarryTheirInteraction()
    {
        var (engine, backend, _) = Setup();
        var inside = Add("inside", Vector2.Zero);
        inside.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.Sprite = Square("maskShape");
        engine.RunFrame(0.02f);
        var kinds = backend.Commands.Select(c => c.Kind).ToArray();
        // The mask object is created after the renderer and its quad still comes first, because a
        // quad can only be tested against a mask that is already drawn.
        Assert.Equal(new[] { DrawCommandKind.Clear, DrawCommandKind.ClearMask, DrawCommandKind.MaskQuad, DrawCommandKind.Quad }, kinds);
        Assert.Equal(MaskInteraction.VisibleInsideMask, backend.Quads.Single().Mask);
    }

    [Fact]
    public void MeshVerticesWrittenByCodeAreDrawnThatFrame()
    {
        var (engine, backend, _) = Setup();
        var mr = new SceneObject("cushion").AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.CreateGrid(new Vector2(2, 1), new Vector2(0.5f, 0.5f), 2, 1);
        engine.RunFrame(0.02f);
        // The vertex is written after a frame has already drawn the mesh, and nothing announces
        // the change, so a copy kept from the first frame would fail the position check below.
        mr.Mesh.Vertices[0] = new Vector2(-1, -2);
        engine.RunFrame(0.02f);
        // Single also relies on the recorder holding the latest frame only, since both frames draw
        // the mesh.
        var cmd = backend.Commands.Single(c => c.Kind == DrawCommandKind.Triangles);
        // Two cells of two triangles with three indices each make 12.
        Assert.Equal(12, cmd.Indices.Length);
        Assert.True(Vector2.Distance(new Vector2(960 - 108, 540 - 216), cmd.Vertices[0].Position) < Tolerance);
    }

    [Fact]
    public void CanvasesDrawOverTheWorldInSortingOrderAndGraphicsInHierarchyOrder()
    {
        var (engine, backend, _) = Setup();
        Add("world", Vector2.Zero, order: 1000);
        SceneObject MakeCanvas(string name, int order)
        {
            var c = new SceneObject(name);
            c.AddComponent<Canvas>().SortingOrder = order;
            c.AddComponent<RectTransform>();
            return c;
        }
        void Img(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            o.AddComponent<RectTransform>();
            o.AddComponent<Image>().Sprite = Square(name);
        }
        // The canvas with the higher order is created first, so creation order alone would give
        // the wrong result.
        var high = MakeCanvas("high", 5);
        var low = MakeCanvas("low", 1);
        Img(high, "h1");
        Img(low, "l1");
        Img(low, "l2");
        engine.RunFrame(0.02f);
        // The world sprite's order of 1000 does not lift it above a canvas, as sorting orders are
        // compared only within the world or among canvases.
        Assert.Equal(new[] { "world", "l1", "l2", "h1" }, DrawnTextures(backend));
    }

    [Fact]
    public void TextsGoToTheBackendWithScreenAreaAndSize()
    {
        var (engine, backend, _) = Setup();
        // The font path names no real file; only the string and the layout that reach the recorder
        // are checked.
        engine.GetSystem<RenderSystem>()!.DefaultFont = new Font("test", "/nonexistent.ttf");
        var tm = new SceneObject("label").AddComponent<TextMesh>();
        tm.Text = "Жук";
        tm.LineHeight = 0.5f;
        engine.RunFrame(0.02f);
        var t = backend.Texts.Single();
        Assert.Equal("Жук", t.Text);
        Assert.Equal(54f, t.Layout.Size, 3); // half a unit at 108 px per unit
        // The label sits at the world origin, which the camera maps to the centre of the picture,
        // and its area starts there.
        Assert.Equal(new Vector2(960, 540), t.Layout.Area.Min);
    }
}
