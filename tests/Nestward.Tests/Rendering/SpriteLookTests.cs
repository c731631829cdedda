/*
 * Checks how a sprite's look changes what is drawn, by running frames against a backend that
 * records its quads. Scene builds the engine, render system, camera and one sprite renderer; a
 * test then adjusts the renderer or the render system, calls RunFrame and reads the recorded quads
 * or the styler's count. The variant test needs no engine and compares derived pixel bytes with
 * the source picture.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

using Camera = Nestward.Platform.Rendering.Camera;

public sealed class SpriteLookTests
{
    // A 2×2 picture: opaque red, opaque green, half-clear blue, clear.
    private static readonly byte[] Pixels = { 200, 40, 40, 255, 40, 200, 40, 255, 40, 40, 200, 128, 9, 9, 9, 0 };

    private static (Engine, RecordingRenderBackend, RenderSystem, SpriteRenderer) Scene(SpriteLook? look)
    {
        var engine = new Engine();
        var backend = new RecordingRenderBackend();
        var render = engine.AddSystem(new RenderSystem(backend));
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
        var o = new SceneObject("Box");
        var sr = o.AddComponent<SpriteRenderer>();
        // The clone gives each texture its own array, so nothing done to a texture can alter
        // Pixels, which the variant test also uses as its reference.
        sr.Sprite = new Sprite("box", new Texture("box", 2, 2, (byte[])Pixels.Clone()), 2, new Vector2(0.5f, 0.5f));
        sr.Look = look;
        return (engine, backend, render, sr);
    }

    [Fact]
    public void A_look_draws_shadow_then_four_outline_copies_then_the_picture_then_its_stripes()
    {
        var look = new SpriteLook
        {
            Shadow = new Color(0, 0, 0, 0.5f), ShadowOffset = new Vector2(4, -4), Outline = new Color(1, 0.5f, 0, 1), OutlineWidth = 3,
            Stripes = new Color(0, 0, 0, 0.6f),
        };
        var (engine, backend, _, sr) = Scene(look);
        sr.Color = new Color(1, 1, 1, 0.5f);
        engine.RunFrame(0.02f);
        var quads = backend.Quads.ToList();
        // The indexes below rest on this order: 0 is the shadow, 1 to 4 the outline, 5 the picture
        // and 6 the stripes.
        Assert.Equal(new[] { "box#silhouette" }.Concat(Enumerable.Repeat("box#silhouette", 4)).Append("box").Append("box#stripes"),
            quads.Select(q => q.Texture!.Name));
        var picture = quads[5].Quad.Center;
        Assert.Equal(picture + new Vector2(4, -4), quads[0].Quad.Center);
        // Each copy a width out on both axes, one to each diagonal.
        var offsets = quads.Skip(1).Take(4).Select(q => q.Quad.Center - picture).ToList();
        Assert.All(offsets, o => { Assert.Equal(3f, MathF.Abs(o.X), 3); Assert.Equal(3f, MathF.Abs(o.Y), 3); });
        // With both distances fixed at 3, four different sign pairs can only be the corners (3,3),
        // (3,-3), (-3,3) and (-3,-3).
        Assert.Equal(4, offsets.Select(o => (MathF.Sign(o.X), MathF.Sign(o.Y))).Distinct().Count());
        // The renderer's own fading takes the look with it.
        Assert.Equal(0.25f, quads[0].Color.A, 3);
        // Alphas multiply: the shadow's 0.5 times the renderer's 0.5 gave 0.25, and the outline's
        // 1 times 0.5 gives 0.5.
        Assert.Equal(0.5f, quads[1].Color.A, 3);
    }

    [Fact]
    public void Without_a_look_or_with_a_recessed_one_the_picture_is_one_quad_and_recessed_copies_look_alike()
    {
        var (plainEngine, plain, _, _) = Scene(null);
        plainEngine.RunFrame(0.02f);
        Assert.Equal(new[] { "box" }, plain.Quads.Select(q => q.Texture!.Name));
        var (engine, backend, _, sr) = Scene(new SpriteLook { Recessed = true });
        // The colour channels differ from each other and from 1, so a tint that leaked into the
        // recessed quad would fail the comparison below.
        sr.Color = new Color(0.5f, 0.4f, 0.6f, 0.8f);
        engine.RunFrame(0.02f);
        Assert.Equal(new[] { "box#recessed" }, backend.Quads.Select(q => q.Texture!.Name));
        // A hand-dimmed copy recesses as a plain one does, keeping only its fading.
        Assert.Equal(new Color(1, 1, 1, 0.8f), backend.Quads.Single().Color);
    }

    [Fact]
    public void Variants_keep_the_shape_and_recess_darkens_and_greys_every_pixel()
    {
        var sprite = new Sprite("box", new Texture("box", 2, 2, (byte[])Pixels.Clone()), 2, new Vector2(0.5f, 0.5f));
        var shape = sprite.Variants.Silhouette.Texture.Pixels;
        Assert.Equal(new byte[] { 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 128, 255, 255, 255, 0 }, shape);
        var recessed = sprite.Variants.Recessed.Texture.Pixels;
        // Stops after three pixels, because the clear one (9, 9, 9) has a spread of 0 and no
        // result could be strictly below that.
        for (int i = 0; i < 12; i += 4)
        {
            // Spread is the largest channel minus the smallest: the red pixel starts at 200 - 40 =
            // 160 and must end lower.
            int ownSpread = Pixels.Skip(i).Take(3).Max() - Pixels.Skip(i).Take(3).Min();
            int spread = recessed.Skip(i).Take(3).Max() - recessed.Skip(i).Take(3).Min();
            Assert.True(spread < ownSpread, $"pixel {i / 4} keeps its saturation");
            Assert.True(recessed.Skip(i).Take(3).Sum(b => b) < Pixels.Skip(i).Take(3).Sum(b => b), $"pixel {i / 4} is no darker");
            Assert.Equal(Pixels[i + 3], recessed[i + 3]);
        }
        // Stripes lie only where the picture is.
        var stripes = sprite.Variants.Stripes.Texture.Pixels;
        // Byte 15 is the alpha of the fourth pixel (3 * 4 + 3), which is clear in the source.
        Assert.Equal(0, stripes[15]);
        // Reading the property twice must give the same object, so a variant is not rebuilt on
        // each use.
        Assert.Same(sprite.Variants.Recessed, sprite.Variants.Recessed);
    }

    private sealed class CountingStyler : IRendererStyler
    {
        public int Asked;
        public void Style(Renderer renderer) => Asked++;
    }

    [Fact]
    public void The_styler_is_asked_once_per_renderer_and_again_after_a_restyle_and_a_re_enable()
    {
        var (engine, _, render, sr) = Scene(null);
        var styler = new CountingStyler();
        render.Styler = styler;
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.Equal(1, styler.Asked);
        render.Restyle();
        engine.RunFrame(0.02f);
        Assert.Equal(2, styler.Asked);
        sr.Enabled = false;
        // No frame runs between the two assignments, so the toggle itself must mark the renderer
        // for another asking.
        sr.Enabled = true;
        engine.RunFrame(0.02f);
        Assert.Equal(3, styler.Asked);
    }
}
