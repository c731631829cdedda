/*
 * Checks curve evaluation against hand-computed values, first on curves built in code and then on
 * curves read from inline YAML. Keys carry a time, a value and optional in and out tangents, and
 * each pair of neighbours forms its own cubic segment. The YAML tests parse text through Node,
 * pass it to AnimationCurveReader and evaluate the result, so they cover the reader's defaults as
 * well as the arithmetic. Malformed curves must end in a ContentException that gives the file and
 * line.
 */
using Nestward.Platform.Animation;
using Nestward.Platform.Content;

namespace Nestward.Tests.Animation;

public sealed class AnimationCurveTests
{
    // Keys (0, 0) and (1, 10), straight.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    public void A_linear_curve_is_exact_at_keys_and_between(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(t), 1e-5f);

    /// <summary>
    /// Each row holds a label, the keys, the time and the expected value. A Keyframe takes time,
    /// value, in-tangent and out-tangent, with tangents left out being flat. At a quarter the flat
    /// cubic gives 3/16 − 2/64 = 0.15625.
    /// </summary>
    public static TheoryData<string, Keyframe[], float, float> Hermite => new()
    {
        // Flat tangents: 3s² − 2s³.
        { "flat ends, middle", new[] { new Keyframe(0, 0), new Keyframe(1, 1) }, 0.5f, 0.5f },
        { "flat ends, quarter", new[] { new Keyframe(0, 0), new Keyframe(1, 1) }, 0.25f, 0.15625f },
        // Start slope 2 over a 2 s segment returning to 0: h10(0.5)·dt·m0 = 0.125·2·2.
        { "slope out of the first key", new[] { new Keyframe(0, 0, 0, 2), new Keyframe(2, 0) }, 1f, 0.5f },
        // Three keys: the middle key is hit exactly, the second segment is its own cubic.
        { "at the middle key", new[] { new Keyframe(0, 0), new Keyframe(1, 4), new Keyframe(3, 0) }, 1f, 4f },
        { "inside the second segment", new[] { new Keyframe(0, 0), new Keyframe(1, 4), new Keyframe(3, 0) }, 2f, 2f },
        // An infinite out-tangent holds the value: a step.
        { "step", new[] { new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5) }, 0.99f, 1f },
        { "single key", new[] { new Keyframe(3, 7) }, -10f, 7f },
    };

    /// <summary>
    /// The first parameter is not used in the body; it labels the row in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hermite))]
    public void A_curve_with_tangents_evaluates_its_hermite_segments(string _, Keyframe[] keys, float t, float expected) =>
        Assert.Equal(expected, new AnimationCurve(keys).Evaluate(t), 1e-5f);

    /// <summary>
    /// Loop keeps the fractional part, so 3.5 reads at 0.5 and −0.25 at 0.75. PingPong mirrors at
    /// each end, so 1.25 reads at 0.75 and −0.25 at 0.25.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 10f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 2.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 5f)]
    [InlineData(CurveWrapMode.Clamp, -0.25f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 2.5f)]
    public void Wrap_modes_extend_the_curve_outside_its_keys(CurveWrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        // The pre mode governs times before the first key and the post mode those after the last.
        // Both are set, so one test serves both sides.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 1e-4f);
    }

    [Fact]
    public void An_empty_curve_is_zero() => Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));

    /// <summary>
    /// A bare number is a constant curve, and two-number keys join in straight lines unless
    /// interpolation says otherwise: 0.6 is halfway from 0.2 to 1, giving (0.1 + 1) / 2 = 0.55.
    /// Four-number keys add the in and out tangents, and a step curve holds 0 until the key at 1.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.7f, 0.5f)]
    [InlineData("[[0, 0], [0.2, 0.1], [1, 1]]", 0.6f, 0.55f)]
    [InlineData("[[0, 0, 0, 2], [2, 0, 0, 0]]", 1f, 0.5f)]
    [InlineData("{ keys: [[0, 0], [1, 1]], interpolation: smooth }", 0.25f, 0.15625f)]
    [InlineData("{ keys: [[0, 0], [1, 10]], post_wrap: ping_pong }", 1.25f, 7.5f)]
    [InlineData("{ keys: [[0, 0], [1, 10]], interpolation: step }", 0.9f, 0f)]
    public void A_curve_written_inline_in_content_evaluates_as_written(string yaml, float t, float expected)
    {
        var curve = AnimationCurveReader.Read(Node(yaml), new ContentContext(AnimationFixtures.Database(), "content/scenes/x.yaml"));
        Assert.Equal(expected, curve.Evaluate(t), 1e-5f);
    }

    /// <summary>
    /// Two keys at the same time are refused, not just keys out of order. An unknown field is an
    /// error too, so a misspelt setting is not silently ignored.
    /// </summary>
    [Theory]
    [InlineData("[[0, 0], [0, 1]]", "in time order")]
    [InlineData("[[0]]", "a curve key is [time, value]")]
    [InlineData("{ keys: [[0, 1]], wrap: loop }", "a curve has no field 'wrap'")]
    [InlineData("{ keys: [[0, 1]], post_wrap: bounce }", "'bounce' is not a CurveWrapMode")]
    public void A_bad_inline_curve_is_a_content_error(string yaml, string problem)
    {
        var e = Assert.Throws<ContentException>(() =>
            AnimationCurveReader.Read(Node(yaml), new ContentContext(AnimationFixtures.Database(), "content/scenes/x.yaml")));
        // Message starts with the path and line, which an author needs to find the mistake.
        Assert.StartsWith("content/scenes/x.yaml:1: ", e.Message);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// The path here must match the one the error test expects at the start of its message.
    /// </summary>
    private static ContentNode Node(string yaml) =>
        YamlFile.ReadText(yaml, new ContentContext(AnimationFixtures.Database(), "content/scenes/x.yaml"));
}
