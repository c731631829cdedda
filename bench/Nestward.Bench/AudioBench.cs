/*
 * Holds four console benchmarks for audio. Synth times synthesis clip by clip and then as one
 * LoadAll; Mixer drives an AudioSystem on a null output to isolate mixing; Render writes the clips
 * to WAV with their peak, DC and loop figures; Device plays one song in real time through the
 * desktop output. Mixer advances its audio system directly, while Device runs whole engine frames.
 */
using System.Diagnostics;
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>Audio: synthesising the content, the mixer's cost per frame, and offline renders to WAV.</summary>
public static class AudioBench
{
    /// <summary>The bar for reading and synthesising every sound and song.</summary>
    private const double SynthesisBudgetMs = 300;
    private const int MixerVoices = 16;
    private const float FrameSeconds = 1f / 60f;

    [Bench("audio-synth", "time to read and synthesise every sound and song in content/audio (bar: 300 ms)")]
    public static void Synth(string[] args)
    {
        var db = new ContentDatabase(GameHost.FindContentRoot());
        // Warm the JIT on one small sound so the figure is the synthesis, not the compiler.
        new AudioLibrary(db).Find("ui_click");
        // A separate library, so that nothing the warm-up call left in the first one can shorten
        // the timings.
        var library = new AudioLibrary(db);
        double total = 0;
        foreach (var name in library.Names())
        {
            var sw = Stopwatch.StartNew();
            var clip = library.Get(name);
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"  {name,-20} {sw.Elapsed.TotalMilliseconds,8:F2} ms  {clip.Length,6:F2} s");
        }
        Console.WriteLine($"one after another: {total:F1} ms");
        // Again a fresh library, since the loop above has already fetched each clip from the other
        // one. Only this wall time is held against the bar; the sum above is there for comparison.
        var all = new AudioLibrary(db);
        var wall = Stopwatch.StartNew();
        all.LoadAll();
        wall.Stop();
        double ms = wall.Elapsed.TotalMilliseconds;
        Console.WriteLine($"all content audio (LoadAll, as the game preloads): {ms:F1} ms (bar {SynthesisBudgetMs} ms) {(ms < SynthesisBudgetMs ? "ok" : "OVER")}");
    }

    [Bench("audio-mixer", "mixing one 60 fps frame with 16 voices (8 looping clips, 8 overlapping one-shots)")]
    public static void Mixer(string[] args)
    {
        var engine = new Engine();
        var audio = engine.AddSystem(new AudioSystem(NullAudioOutput.Instance));
        var clip = new AudioClip("tone", Enumerable.Range(0, AudioMixer.SampleRate).Select(i => MathF.Sin(i * 0.05f) * 0.1f).ToArray(), 1, AudioMixer.SampleRate);
        var sources = new List<AudioSource>();
        // Starts only half of the voices. The rest come from the one-shots below, whose number
        // depends on their 7-frame spacing and not on MixerVoices.
        for (int i = 0; i < MixerVoices / 2; i++)
        {
            var s = new SceneObject("src" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = 1f + i * 0.03f;
            // Gives 0 for even and 1 for odd sources, so half of the loops sit at each end of the
            // blend.
            s.SpatialBlend = i % 2;
            s.Play();
            sources.Add(s);
        }
        // The callback indexes sources after the increment, so the first one-shot goes to source
        // 1; seven frames on is one source back among eight, giving 0, 7, 6 and so on.
        int frame = 0;
        var r = Measure.Run(600, 6000, () =>
        {
            // Keep eight one-shots of a one-second clip overlapping: a new one every 7 frames.
            if (frame++ % 7 == 0) sources[frame % sources.Count].PlayOneShot(clip, 0.5f);
            audio.Advance(FrameSeconds);
        });
        Measure.Print($"mix frame, {audio.Mixer.ActiveVoices} voices", r);
    }

    [Bench("render-audio", "renders every sound and song of content/audio to WAV files in a folder (default audio-renders) with levels")]
    public static void Render(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "audio-renders";
        Directory.CreateDirectory(dir);
        var library = new AudioLibrary(new ContentDatabase(GameHost.FindContentRoot()));
        foreach (var name in library.Names())
        {
            var clip = library.Get(name);
            var path = Path.Combine(dir, name + ".wav");
            AudioWav.Write(path, clip);
            var s = clip.Samples;
            float dc = 0;
            // Keeps the largest absolute offset of the channels, so opposite offsets in left and
            // right cannot cancel out.
            for (int c = 0; c < clip.Channels; c++) dc = MathF.Max(dc, MathF.Abs(AudioLevels.Dc(s, clip.Channels, c)));
            Console.WriteLine($"  {name,-20} {clip.Length,6:F2} s  peak {AudioLevels.ToDb(AudioLevels.Peak(s)),6:F1} dBFS  dc {dc:E1}  loop jump {AudioLevels.LoopJump(s, clip.Channels),6:F2}");
        }
        Console.WriteLine($"written to {Path.GetFullPath(dir)}");
    }

    [Bench("audio-device", "plays the menu music through the desktop audio device for a few seconds (silent, with one log line, without a device)")]
    public static void Device(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 3f;
        // Added before the output is opened, so that what Open logs reaches the console.
        Log.AddSink(new ConsoleSink());
        var output = Nestward.Platform.Desktop.AudioRaylibOutput.Open();
        Console.WriteLine($"output: {output.GetType().Name}");
        var engine = new Engine();
        var audio = engine.AddSystem(new AudioSystem(output));
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = new AudioLibrary(new ContentDatabase(GameHost.FindContentRoot())).Get("music_menu");
        source.Loop = true;
        source.Play();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(16);
            double now = clock.Elapsed.TotalSeconds;
            // Passes the measured time since the last frame rather than a fixed step, because
            // Sleep may overrun its 16 ms; the engine's time thus keeps up with the clock.
            engine.RunFrame((float)(now - last));
            last = now;
        }
        Console.WriteLine($"played {source.Time:F2} s of {source.Clip.Name}");
        (output as IDisposable)?.Dispose();
    }

    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLine line) => Console.WriteLine($"[{line.Level}] {line.Text}");
    }
}
