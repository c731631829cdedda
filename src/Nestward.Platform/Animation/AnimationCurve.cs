namespace Nestward.Platform.Animation;

/// <summary>
/// A float over time: keyframes joined by cubic Hermite segments whose end slopes are the
/// keys' tangents. Outside the keyed span the wrap modes clamp, loop or ping-pong. Evaluation
/// allocates nothing; an empty curve is 0 everywhere, a single key is constant.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve() => keys = Array.Empty<Keyframe>();

    /// <summary>A curve through the given keys; they are sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 1; i < this.keys.Length; i++)
            if (this.keys[i].Time == this.keys[i - 1].Time)
                throw new ArgumentException($"two keys at time {this.keys[i].Time}", nameof(keys));
    }

    /// <summary>Before the first key.</summary>
    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;
    /// <summary>After the last key.</summary>
    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    public IReadOnlyList<Keyframe> Keys => keys;
    public int Length => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>The time of the first key and of the last one (0 and 0 when empty).</summary>
    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A constant value.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>
    /// Keys through the points with tangents chosen by <paramref name="mode"/>: linear (each
    /// segment straight), smooth (slopes through the neighbours, flat at the ends) or step.
    /// </summary>
    public static AnimationCurve Through(ReadOnlySpan<(float Time, float Value)> points, CurveInterpolation mode)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inT = 0f, outT = 0f;
            bool hasPrev = i > 0, hasNext = i + 1 < points.Length;
            switch (mode)
            {
                case CurveInterpolation.Linear:
                    if (hasPrev) inT = Slope(points[i - 1], points[i]);
                    if (hasNext) outT = Slope(points[i], points[i + 1]);
                    break;
                case CurveInterpolation.Smooth:
                    if (hasPrev && hasNext) inT = outT = Slope(points[i - 1], points[i + 1]);
                    break;
                case CurveInterpolation.Step:
                    outT = float.PositiveInfinity;
                    break;
            }
            k[i] = new Keyframe(points[i].Time, points[i].Value, inT, outT);
        }
        return new AnimationCurve(k);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        (b.Value - a.Value) / (b.Time - a.Time);

    /// <summary>The curve's value at time t.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].Value;
        float start = k[0].Time, end = k[^1].Time;
        if (t < start) t = Wrap(t, start, end, PreWrapMode);
        else if (t > end) t = Wrap(t, start, end, PostWrapMode);
        if (t <= start) return k[0].Value;
        if (t >= end) return k[^1].Value;

        // The segment whose start is the last key at or before t.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        return Hermite(k[lo], k[hi], t);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float t)
    {
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }

    private static float Wrap(float t, float start, float end, CurveWrapMode mode)
    {
        float span = end - start;
        switch (mode)
        {
            case CurveWrapMode.Loop:
                return start + PositiveModulo(t - start, span);
            case CurveWrapMode.PingPong:
                float m = PositiveModulo(t - start, 2 * span);
                return start + (m <= span ? m : 2 * span - m);
            default:
                return t;
        }
    }

    private static float PositiveModulo(float x, float m)
    {
        float r = x % m;
        return r < 0 ? r + m : r;
    }
}
