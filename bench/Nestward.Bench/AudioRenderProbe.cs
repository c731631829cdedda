/*
 * Times NoteRenderer.Render for four instruments: a plain sine, a sine with FM settings, a detuned
 * low-passed saw and a low-passed square. Each gets three untimed calls to warm the JIT, then one
 * timed call into the same buffer.
 */
using System.Diagnostics;
using Nestward.Platform.Audio.Synthesis;

namespace Nestward.Bench;

public static class AudioRenderProbe
{
    [Bench("audio-probe", "ns per sample of the note renderer for each waveform")]
    public static void Run(string[] args)
    {
        var buf = new float[1_000_000];
        foreach (var ins in new[] {
            new Instrument { Wave = Waveform.Sine, Sustain = 1 },
            new Instrument { Wave = Waveform.Sine, Sustain = 1, FmRatio = 3, FmIndex = 1.5f, FmDecay = 0.1f },
            new Instrument { Wave = Waveform.Saw, Sustain = 1, Detune = 9, Lowpass = 850 },
            new Instrument { Wave = Waveform.Square, Sustain = 1, Lowpass = 2000, LowpassEnd = 400 } })
        {
            for (int w = 0; w < 3; w++) NoteRenderer.Render(ins, 440, 440, 20, 44100, 1, buf);
            var sw = Stopwatch.StartNew();
            NoteRenderer.Render(ins, 440, 440, 20, 44100, 1, buf);
            // Milliseconds times 1e6 are nanoseconds, divided here by the buffer's million
            // entries, so 20 ms prints as 20.0.
            Console.WriteLine($"{ins.Wave} fm={ins.FmRatio} lp={ins.Lowpass}: {sw.Elapsed.TotalMilliseconds * 1e6 / buf.Length:F1} ns/sample");
        }
    }
}
