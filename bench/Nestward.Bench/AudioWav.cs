/*
 * Writes a 44-byte header and then the samples, taking both size fields from the sample count up
 * front: 44100 samples give 88200 data bytes and a RIFF size of 88236.
 */
using Nestward.Platform.Audio;

namespace Nestward.Bench;

/// <summary>Writes a clip as a 16-bit PCM WAV file, for listening and for analysis tools.</summary>
public static class AudioWav
{
    public static void Write(string path, AudioClip clip)
    {
        var s = clip.Samples;
        using var w = new BinaryWriter(File.Create(path));
        int bytes = s.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * clip.Channels * 2); w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Rounds and then clamps before the cast, so a sample of 1.2 becomes 32767 instead of
        // overflowing a short.
        foreach (var x in s) w.Write((short)Math.Clamp(MathF.Round(x * short.MaxValue), short.MinValue, short.MaxValue));
    }
}
