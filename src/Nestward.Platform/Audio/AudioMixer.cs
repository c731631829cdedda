using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Audio;

/// <summary>
/// Our own mixer: a fixed pool of voices, each a clip playing on behalf of an
/// <see cref="AudioSource"/>, summed into interleaved stereo at <see cref="SampleRate"/>.
/// It runs on the main thread and is driven by game frames, so tests hear exactly what a frame
/// sequence produces. It allocates nothing after construction.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output sample frames per second.</summary>
    public const int SampleRate = 44100;
    /// <summary>Voices sounding at once; a one-shot beyond this is dropped.</summary>
    public const int MaxVoices = 64;
    /// <summary>A stopped voice fades out over this long instead of cutting off with a click.</summary>
    public const float StopFadeSeconds = 0.004f;
    private const int StopFadeFrames = (int)(StopFadeSeconds * SampleRate);

    private readonly Voice[] voices = new Voice[MaxVoices];
    private bool warnedFull;

    /// <summary>Factor on every source that does not ignore the listener volume; 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
    private float listenerVolume = 1f;

    /// <summary>While true, every source that does not ignore the listener pause holds its place silently.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>
    /// Holds every source that the listener pause would hold, apart from the game's own pause flag,
    /// while a full-screen card covers the game.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>Where the ears are, in world units; 3D-blended sources fade with distance from it.</summary>
    public Vector2 ListenerPosition { get; set; }

    /// <summary>Voices in use now, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Clip != null) n++;
            return n;
        }
    }

    /// <summary>
    /// Whether some voice would sound in the next mix: playing, not held by a pause and not at
    /// zero volume. The window slows its frames only when nothing is heard, since sound is mixed
    /// a frame at a time and a slow frame would leave the device short.
    /// </summary>
    public bool Audible
    {
        get
        {
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Clip == null || v.Owner is not { } owner) continue;
                bool held = owner.PausedSelf || ((ListenerPaused || Held) && !owner.IgnoreListenerPause);
                if (!held && owner.Volume * (owner.IgnoreListenerVolume ? 1f : listenerVolume) > 0) return true;
            }
            return false;
        }
    }

    // ---- voices, for AudioSource --------------------------------------------------------------
    internal int Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip != null) continue;
            voices[i] = new Voice
            {
                Clip = clip, Owner = owner, OneShot = oneShot, VolumeScale = volumeScale,
                Position = startFrame, Fresh = true,
            };
            return i;
        }
        if (!warnedFull)
        {
            warnedFull = true;
            Log.Warning($"audio: all {MaxVoices} voices busy; '{clip.Name}' on {owner} was dropped");
        }
        return -1;
    }

    /// <summary>Lets the voice fade out and end; it no longer belongs to its source.</summary>
    internal void Release(int voice)
    {
        ref var v = ref voices[voice];
        if (v.Clip == null) return;
        v.Releasing = true;
        v.Main = false;
    }

    /// <summary>Ends every voice at once, without a fade, and lets go of its clip.</summary>
    internal void Silence() => Array.Clear(voices);

    internal void MarkMain(int voice) => voices[voice].Main = true;

    /// <summary>Releases every voice of the source, its main voice and its one-shots.</summary>
    internal void ReleaseAll(AudioSource owner)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Clip != null && voices[i].Owner == owner) Release(i);
    }

    internal double PositionOf(int voice) => voices[voice].Position;
    internal void SetPosition(int voice, double frame) => voices[voice].Position = frame;

    internal bool HasOneShots(AudioSource owner)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Clip != null && voices[i].Owner == owner && voices[i].OneShot && !voices[i].Releasing) return true;
        return false;
    }

    // ---- mixing -------------------------------------------------------------------------------
    /// <summary>
    /// Mixes the next <c>destination.Length / 2</c> frames into <paramref name="destination"/>
    /// (overwritten) and advances every sounding voice by that much.
    /// </summary>
    public void Mix(Span<float> destination) => Mix(destination, render: true);

    /// <summary>
    /// Advances every voice by <c>destination.Length / 2</c> frames exactly as <see cref="Mix"/>
    /// would, ends and loops included, without computing a sample: for outputs nobody hears.
    /// The destination is left silent.
    /// </summary>
    public void Skip(Span<float> destination) => Mix(destination, render: false);

    private void Mix(Span<float> destination, bool render)
    {
        destination.Clear();
        int frames = destination.Length / 2;
        if (frames == 0) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip == null) continue;
            var owner = v.Owner!;
            if (v.Releasing)
            {
                // Fade from where the voice was heard last; a held (paused) voice is already silent.
                int n = Math.Min(frames, StopFadeFrames);
                if (render && v.Gain > 0 && !v.Held) RenderVoice(ref v, destination, n, 0f, owner.Pitch);
                voices[i] = default;
                continue;
            }
            // A clip still being made holds its voice at the start, silent, until its samples are
            // there: the play is not lost, and nothing reads a clip that is not complete. One that
            // nobody makes ahead is made when first heard; keeping time needs only its shape.
            if (!v.Clip.IsReady)
            {
                if (render && v.Clip.MadeByMixer) v.Clip.MakeNow();
                else if (render || !v.Clip.ShapeKnown) continue;
            }
            bool held = owner.PausedSelf || ((ListenerPaused || Held) && !owner.IgnoreListenerPause);
            if (held)
            {
                v.Held = true;
                v.Gain = 0; // resuming ramps in from silence over one mix call
                continue;
            }
            v.Held = false;
            float target = owner.Volume * (v.OneShot ? v.VolumeScale : 1f)
                           * (owner.IgnoreListenerVolume ? 1f : listenerVolume)
                           * DistanceGain(owner);
            if (v.Fresh) { v.Gain = target; v.Fresh = false; }
            bool ended = render ? RenderVoice(ref v, destination, frames, target, owner.Pitch) : AdvanceVoice(ref v, frames, target, owner.Pitch);
            if (ended)
            {
                bool wasMain = v.Main;
                voices[i] = default;
                if (wasMain) owner.MainVoiceEnded(i);
            }
        }
        // A pile-up of loud voices must not wrap around in the device: clamp what leaves.
        for (int i = 0; i < destination.Length; i++) destination[i] = Math.Clamp(destination[i], -1f, 1f);
    }

    /// <summary>
    /// 2D/3D blend: a fully 3D source is at full level within <see cref="AudioSource.MinDistance"/>
    /// of the listener, silent beyond <see cref="AudioSource.MaxDistance"/>, and falls off linearly
    /// between; the blend mixes that with the flat 2D level. No panning: the screen is small and
    /// the game's sounds come from what the player is looking at.
    /// </summary>
    private float DistanceGain(AudioSource owner)
    {
        float blend = owner.SpatialBlend;
        if (blend <= 0) return 1f;
        float d = Vector2.Distance(owner.Transform.Position2, ListenerPosition);
        float min = owner.MinDistance, max = owner.MaxDistance;
        float g = d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
        return 1f + (g - 1f) * blend;
    }

    /// <summary>Adds n frames of the voice, ramping its gain to target; true when a one-off clip ran out.</summary>
    private static bool RenderVoice(ref Voice v, Span<float> dst, int n, float target, float pitch)
    {
        var pcm = v.Clip!.MadeIfReady!;
        return pcm.Floats != null
            ? RenderVoice(ref v, new FloatSamples(pcm.Floats), pcm, dst, n, target, pitch)
            : RenderVoice(ref v, new Pcm16Samples(pcm.Packed!), pcm, dst, n, target, pitch);
    }

    // One loop for both sample formats: the reader is a struct, so each format gets its own
    // compiled copy with the read inlined.
    private static bool RenderVoice<TSamples>(ref Voice v, TSamples data, AudioClip.Pcm pcm, Span<float> dst, int n, float target, float pitch)
        where TSamples : struct, ISamples
    {
        int clipFrames = pcm.Count / pcm.Channels;
        bool loop = v.Main && v.Owner!.Loop;
        double step = (double)pcm.SampleRate * pitch / SampleRate;
        double pos = v.Position;
        float g = v.Gain;
        float dg = (target - g) / n;
        bool stereo = pcm.Channels == 2;
        bool ended = false;
        for (int i = 0; i < n; i++)
        {
            if (pos >= clipFrames)
            {
                if (!loop || clipFrames == 0) { ended = true; break; }
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = i1 < clipFrames || loop;
            if (i1 >= clipFrames) i1 = 0;
            g += dg;
            if (stereo)
            {
                float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                float l1 = hasNext ? data[i1 * 2] : 0f, r1 = hasNext ? data[i1 * 2 + 1] : 0f;
                dst[i * 2] += (l0 + (l1 - l0) * f) * g;
                dst[i * 2 + 1] += (r0 + (r1 - r0) * f) * g;
            }
            else
            {
                float s0 = data[i0];
                float s1 = hasNext ? data[i1] : 0f;
                float s = (s0 + (s1 - s0) * f) * g;
                dst[i * 2] += s;
                dst[i * 2 + 1] += s;
            }
            pos += step;
        }
        v.Position = pos;
        v.Gain = target;
        return ended;
    }

    private interface ISamples
    {
        float this[int index] { get; }
    }

    private readonly struct FloatSamples(float[] data) : ISamples
    {
        public float this[int index] => data[index];
    }

    private readonly struct Pcm16Samples(short[] data) : ISamples
    {
        public float this[int index] => data[index] * AudioClip.Pcm16Step;
    }

    /// <summary>The position arithmetic of <see cref="RenderVoice"/> alone, step for step, so a skipped mix ends and loops voices at the same frames.</summary>
    private static bool AdvanceVoice(ref Voice v, int n, float target, float pitch)
    {
        var clip = v.Clip!;
        int clipFrames = clip.Frames;
        bool loop = v.Main && v.Owner!.Loop;
        double step = (double)clip.SampleRate * pitch / SampleRate;
        double pos = v.Position;
        bool ended = false;
        for (int i = 0; i < n; i++)
        {
            if (pos >= clipFrames)
            {
                if (!loop || clipFrames == 0) { ended = true; break; }
                pos %= clipFrames;
            }
            pos += step;
        }
        v.Position = pos;
        v.Gain = target;
        return ended;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Owner;
        /// <summary>Playback position in clip frames.</summary>
        public double Position;
        /// <summary>The gain heard at the end of the last mix call, where the next ramp starts.</summary>
        public float Gain;
        public float VolumeScale;
        public bool OneShot;
        /// <summary>The source's own Play voice (loops with the source, ends its IsPlaying).</summary>
        public bool Main;
        public bool Releasing;
        public bool Fresh;
        public bool Held;
    }
}
