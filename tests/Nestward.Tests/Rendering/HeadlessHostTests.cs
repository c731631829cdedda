/*
 * Runs whole headless hosts to check that leaving out drawing and sound mixing changes no result
 * the game can read. One test swaps the render system's backend for a recorder and looks at the
 * quads and at whether the sprite's texture was painted. The other plays a clip with and without
 * an output and counts frames until it ends.
 */
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Nestward.Tests.Support;

namespace Nestward.Tests.Rendering;

/// <summary>A headless host draws and mixes nothing unless asked, and the game cannot tell the difference.</summary>
public sealed class HeadlessHostTests
{
    private const string Scene = """
        objects:
          - name: Main Camera
            position: [0, 0, -10]
            components: [{ Camera: { orthographic_size: 5 } }]
          - name: Bug
            components: [{ SpriteRenderer: { sprite: bug_idle_0 } }]
        """;

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Drawing_and_painting_happen_only_when_asked(bool draw, int quads)
    {
        using var host = Hosts.Create(o => o.Draw = draw);
        var backend = new RecordingRenderBackend();
        host.Engine.RequireSystem<RenderSystem>().Backend = backend;
        host.LoadSceneFromYaml(Scene);
        host.Step(2);
        // The quad count is reduced to 0 or 1, so the test asks whether anything was drawn, not
        // how often.
        Assert.Equal(quads, backend.Quads.Count() > 0 ? 1 : 0);
        var texture = host.Get<SpriteRenderer>("Bug").Sprite!.Texture;
        // This has to be read before Pixels below, which would paint the texture and hide the
        // difference.
        Assert.Equal(draw, texture.IsPainted);
        Assert.NotEmpty(texture.Pixels); // reading the pixels paints them on demand
        Assert.True(texture.IsPainted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_ends_at_the_same_frame_whether_its_samples_are_mixed_or_skipped(bool heard)
    {
        using var host = Hosts.Create();
        var audio = host.Engine.RequireSystem<AudioSystem>();
        if (heard) audio.Output = new MemoryAudioOutput();
        host.LoadSceneFromYaml("objects:\n  - name: Source\n    components: [AudioSource]\n");
        var source = host.Get<AudioSource>("Source");
        source.Clip = new AudioClip("beep", new float[(int)(0.3f * AudioMixer.SampleRate)], 1, AudioMixer.SampleRate);
        source.Play();
        int frames = 0;
        // The cap of 100 turns a sound that never ends into a failed range check instead of a
        // hang.
        while (source.IsPlaying && frames < 100) { host.Step(); frames++; }
        Assert.InRange(frames, 15, 16); // 0.3 s at 0.02 s a frame
    }
}
