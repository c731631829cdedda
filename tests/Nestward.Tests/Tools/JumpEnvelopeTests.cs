/*
 * Measures the bug's jumps through JumpEnvelope and checks that the flights have plausible numbers
 * and stand in the right order to each other. The measurement sits in one static Lazy, so the
 * first test that needs it pays for it and the others read the same list. Of picks a flight by
 * plan name and tap spacing; the tests then hold its rise against other flights, against Top,
 * WallTop and Best, and against the printed table.
 */
using Nestward.Tools;
using Nestward.Tests.Support;

namespace Nestward.Tests.Tools;

public sealed class JumpEnvelopeTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test, and an instance field
    /// would repeat the measurement every time.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<JumpEnvelope.Flight>> Flights = new(() => JumpEnvelope.Measure(HostOptions()));

    private static Platform.Hosting.GameHostOptions HostOptions()
    {
        var o = new Platform.Hosting.GameHostOptions();
        o.ComponentAssemblies.Add(typeof(Nestward.Program).Assembly);
        return o;
    }

    /// <summary>
    /// A plan without air jumps has no taps to space, so its name alone selects it. With air jumps
    /// the spacing must match as well, so pass a value from JumpEnvelope.TapSteps. Single throws on
    /// no match or on several, so a renamed plan fails here.
    /// </summary>
    private static JumpEnvelope.Flight Of(string name, int taps = 0) =>
        Flights.Value.Single(f => f.Plan.Name == name && (f.Plan.AirJumps == 0 || f.Plan.TapSteps == taps));

    [Fact]
    public void A_ground_jump_alone_rises_about_three_and_a_half_units_and_peaks_in_under_half_a_second()
    {
        var jump = Of("ground jump");
        Assert.InRange(jump.Rise, 3.2f, 3.7f);
        Assert.InRange(jump.ApexSeconds, 0.35f, 0.5f);
        // On the flat it clears a gap of several bug lengths with a run-up.
        Assert.InRange(jump.ReachAt[0], 6f, 11f);
    }

    [Fact]
    public void More_air_jumps_never_rise_lower_and_quicker_taps_never_lower()
    {
        float ground = Of("ground jump").Rise;
        foreach (int t in JumpEnvelope.TapSteps)
        {
            float one = Of("ground + 1 air", t).Rise, two = Of("ground + 2 air", t).Rise;
            Assert.True(one >= ground - 0.01f, $"one air jump at {t} steps: {one} under the ground jump's {ground}");
            Assert.True(two >= one - 0.01f, $"two air jumps at {t} steps: {two} under one's {one}");
        }
        // Compares neighbouring spacings, which reads as "quicker is no lower" only while TapSteps
        // is in ascending order.
        foreach (var name in new[] { "ground + 1 air", "ground + 2 air", "walk off + 3 air" })
            for (int i = 1; i < JumpEnvelope.TapSteps.Length; i++)
                Assert.True(Of(name, JumpEnvelope.TapSteps[i - 1]).Rise >= Of(name, JumpEnvelope.TapSteps[i]).Rise - 0.01f,
                    $"{name}: taps {JumpEnvelope.TapSteps[i - 1]} steps apart rise lower than {JumpEnvelope.TapSteps[i]}");
    }

    [Fact]
    public void The_envelope_top_is_the_back_to_back_double_air_jump_and_the_reach_shrinks_with_height()
    {
        var flights = Flights.Value;
        float top = JumpEnvelope.Top(flights);
        Assert.Equal(Of("ground + 2 air", 1).Rise, top);
        // One ground impulse per take-off: two are worth about 9.6 units by themselves.
        Assert.InRange(top, 7.5f, 8.8f);
        // With top between 7.5 and 8.8 this covers heights 1 to 7 or 8. A NaN reach fails too, as
        // comparisons with NaN are false.
        for (int h = 1; h <= (int)top; h++)
            Assert.True(JumpEnvelope.Best(flights, _ => true, h) <= JumpEnvelope.Best(flights, _ => true, h - 1));
        // The first whole height above the top, such as 8 for a top of 7.9. Wall flights are left
        // out because they climb higher.
        Assert.True(float.IsNaN(JumpEnvelope.Best(flights, f => !f.Plan.Wall, (int)top + 1)));
    }

    [Fact]
    public void A_touch_of_a_wall_gives_the_air_jumps_back_so_the_bug_climbs_higher_beside_one()
    {
        float wall = JumpEnvelope.WallTop(Flights.Value);
        Assert.True(wall > JumpEnvelope.Top(Flights.Value) + 3, $"beside a wall {wall}, in the open {JumpEnvelope.Top(Flights.Value)}");
    }

    [Fact]
    public void The_table_names_every_plan_and_the_top()
    {
        var text = new StringWriter();
        JumpEnvelope.WriteTable(text, Flights.Value);
        var s = text.ToString();
        // The expected rows include the table's column padding, so changing a width breaks them.
        // The top is expected with a decimal point whatever the machine's culture.
        Assert.Contains("ground + 2 air       20 ms", s);
        Assert.Contains("walk off + 3 air    400 ms", s);
        Assert.Contains("beside a wall        20 ms", s);
        Assert.Contains($"Top of the envelope from the floor: {JumpEnvelope.Top(Flights.Value).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} units;", s);
    }
}
