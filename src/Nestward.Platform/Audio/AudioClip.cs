using System.Runtime.ExceptionServices;

namespace Nestward.Platform.Audio;

/// <summary>
/// A sound held in memory as PCM, interleaved when there are two channels: float samples in
/// -1..1, or 16-bit samples (<see cref="Pcm16"/>) for the long songs, which would otherwise
/// take tens of MB each. Clips are immutable once made, so any number of sources may play one
/// at once.
/// <para>
/// A clip may also be made later (<see cref="Later"/>): it exists at once, so a scene can hold
/// and play it, while its samples are synthesised on another thread. The mixer starts a voice
/// of such a clip when the samples are there; anything that reads them (<see cref="Frames"/>,
/// <see cref="Samples"/>, ...) first waits for them, making them itself if nobody has begun.
/// The samples are published only complete, so nothing ever reads a half-made clip.
/// </para>
/// <para>
/// A clip made later may know its shape up front (frames, channels, rate, as its recipe says):
/// then its length and rate are read without making it, and a mixer that only keeps time (a
/// headless host's, which nobody hears) never makes it at all.
/// </para>
/// </summary>
public sealed class AudioClip
{
    /// <summary>One step of a 16-bit sample: full scale maps to ±32767, so ±1 survives exactly.</summary>
    public const float Pcm16Step = 1f / short.MaxValue;

    private volatile Pcm? pcm;
    private Func<AudioClip>? make;
    private ExceptionDispatchInfo? failure;
    private readonly object making = new();
    // The shape announced by Later; Frames is -1 when none was.
    private readonly (int Frames, int Channels, int SampleRate) shape = (-1, 0, 0);

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, samples.Length, channels, sampleRate);
        Name = name;
        pcm = new Pcm(samples, null, channels, sampleRate);
    }

    private AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        Check(name, samples.Length, channels, sampleRate);
        Name = name;
        pcm = new Pcm(null, samples, channels, sampleRate);
    }

    private AudioClip(string name, Func<AudioClip> make)
    {
        Name = name;
        this.make = make;
    }

    private AudioClip(string name, Func<AudioClip> make, (int Frames, int Channels, int SampleRate) shape)
    {
        if (shape.Frames < 0) throw new ArgumentOutOfRangeException(nameof(shape), shape.Frames, $"clip '{name}': frames must not be negative");
        Check(name, shape.Frames * shape.Channels, shape.Channels, shape.SampleRate);
        Name = name;
        this.make = make;
        this.shape = shape;
    }

    /// <summary>
    /// A clip of 16-bit samples made from float ones (clamped to -1..1 and rounded): half the
    /// memory, with a noise floor near -96 dBFS that nobody hears under a song.
    /// </summary>
    public static AudioClip Pcm16(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        var packed = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) packed[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, packed, channels, sampleRate);
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces (as another clip) on first need: on
    /// the thread that calls <see cref="MakeNow"/>, or on whichever first reads them.
    /// </summary>
    public static AudioClip Later(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make);
    }

    /// <summary>
    /// A clip made later whose shape is known now: <see cref="Frames"/>, <see cref="Channels"/>,
    /// <see cref="SampleRate"/> and <see cref="Length"/> answer without making it. What is made
    /// must have that shape; a clip made otherwise fails as a broken recipe would.
    /// </summary>
    public static AudioClip Later(string name, Func<AudioClip> make, (int Frames, int Channels, int SampleRate) shape)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make, shape);
    }

    /// <summary>
    /// A clip of known shape that nobody makes ahead: a mixer that keeps time only never makes
    /// it, one that renders makes it the first time it is heard (where a <see cref="Later"/>
    /// clip, being made elsewhere, is held silent until it is there).
    /// </summary>
    public static AudioClip OnFirstUse(string name, Func<AudioClip> make, (int Frames, int Channels, int SampleRate) shape)
    {
        var clip = Later(name, make, shape);
        clip.MadeByMixer = true;
        return clip;
    }

    /// <summary>A rendering mixer makes this clip itself when it is not ready (<see cref="OnFirstUse"/>).</summary>
    internal bool MadeByMixer { get; private set; }

    /// <summary>Whether frames, channels and rate are known without the samples (made, or announced by <see cref="Later"/>).</summary>
    public bool ShapeKnown => pcm != null || shape.Frames >= 0;

    public string Name { get; }
    /// <summary>Whether the samples are there; a clip made <see cref="Later"/> is not until it is made.</summary>
    public bool IsReady => pcm != null;
    /// <summary>Whether the samples are held as 16 bits each.</summary>
    public bool Is16Bit => Made.Packed != null;
    /// <summary>1 (mono, played centred) or 2 (interleaved left, right).</summary>
    public int Channels => Shape.Channels;
    /// <summary>Sample frames per second.</summary>
    public int SampleRate => Shape.SampleRate;
    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int Frames => Shape.Frames;

    /// <summary>The made samples' shape, else the announced one, else the shape of the samples made now.</summary>
    private (int Frames, int Channels, int SampleRate) Shape => pcm is { } p ? p.Shape : shape.Frames >= 0 ? shape : Made.Shape;
    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;
    /// <summary>The samples as floats (a decoded copy for a 16-bit clip: for tools and tests, not per frame).</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            var p = Made;
            if (p.Floats != null) return p.Floats;
            var decoded = new float[p.Count];
            for (int i = 0; i < decoded.Length; i++) decoded[i] = p.Packed![i] * Pcm16Step;
            return decoded;
        }
    }

    /// <summary>The samples, made first if they are not yet.</summary>
    internal Pcm Made => pcm ?? Make();

    /// <summary>The samples if they are there, or null; never waits.</summary>
    internal Pcm? MadeIfReady => pcm;

    /// <summary>
    /// Makes the samples unless they are made; if another thread is making them, waits for it.
    /// A failure is kept and thrown again to every later reader.
    /// </summary>
    public void MakeNow() => _ = Made;

    private Pcm Make()
    {
        if (pcm is { } ready) return ready;
        lock (making)
        {
            if (pcm is { } done) return done;
            failure?.Throw();
            try
            {
                var made = make!().Made;
                if (shape.Frames >= 0 && made.Shape != shape)
                    throw new InvalidDataException($"clip '{Name}' was made with {made.Shape.Frames} frames, {made.Channels} channel(s) at {made.SampleRate} Hz, not the {shape.Frames}, {shape.Channels} at {shape.SampleRate} Hz its recipe gave");
                pcm = made;
                make = null;
                return pcm;
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
                throw;
            }
        }
    }

    public override string ToString() => IsReady ? $"{Name} ({Length:F2} s, {Channels} ch, {SampleRate} Hz)" : $"{Name} (being made)";

    private static void Check(string name, int count, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': channels must be 1 or 2");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be positive");
        if (count % channels != 0) throw new ArgumentException($"clip '{name}': {count} samples do not split into {channels} channels", "samples");
    }

    /// <summary>A made clip's samples: exactly one of <see cref="Floats"/> and <see cref="Packed"/>.</summary>
    internal sealed class Pcm
    {
        internal Pcm(float[]? floats, short[]? packed, int channels, int sampleRate)
        {
            Floats = floats;
            Packed = packed;
            Channels = channels;
            SampleRate = sampleRate;
            Count = floats?.Length ?? packed!.Length;
        }

        internal float[]? Floats { get; }
        internal short[]? Packed { get; }
        internal int Channels { get; }
        internal int SampleRate { get; }
        /// <summary>Samples of all channels together.</summary>
        internal int Count { get; }
        internal (int Frames, int Channels, int SampleRate) Shape => (Count / Channels, Channels, SampleRate);
    }
}
