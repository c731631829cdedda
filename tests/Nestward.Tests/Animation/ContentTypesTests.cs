using Nestward.Platform.Animation;

namespace Nestward.Tests.Animation;

public sealed class ContentTypesTests
{
    public static TheoryData<string, Type?, string> Names => new()
    {
        { "AnimEntryProbe", typeof(AnimEntryProbe), "" },
        { "Nestward.Tests.Animation.AnimEntryProbe", typeof(AnimEntryProbe), "" },
        { "Nestward.Tests.Animation.TwinCallbacksA+AnimTwin", typeof(TwinCallbacksA.AnimTwin), "" },
        { "Nestward.Tests.Animation.TwinCallbacksB.AnimTwin", typeof(TwinCallbacksB.AnimTwin), "" },
        // A game callback, from the game's assembly, and one of the platform's own.
        { "BugDieScript", typeof(Nestward.Bug.BugDieScript), "" },
        { "AnimTwin", null, "'AnimTwin' is ambiguous (Nestward.Tests.Animation.TwinCallbacksA+AnimTwin, Nestward.Tests.Animation.TwinCallbacksB+AnimTwin); write the full name" },
        { "AnimEntryProbee", null, "there is no state-enter callback class named 'AnimEntryProbee'" },
        // Abstract classes and classes of another kind are never taken.
        { "StateEnterCallback", null, "there is no state-enter callback class named 'StateEnterCallback'" },
        { "AnimProbe", null, "there is no state-enter callback class named 'AnimProbe'" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_callback_is_found_by_simple_full_or_dotted_name_and_a_miss_says_why(string name, Type? expected, string problem)
    {
        // Asked from many threads at once, as parallel scene builds do, every answer is the same.
        var answers = new (Type? Type, string Problem)[16];
        Parallel.For(0, answers.Length, i => answers[i] = (ContentTypes.Find(typeof(StateEnterCallback), name, out var p), p));
        Assert.All(answers, a => Assert.Equal((expected, problem), a));
    }
}
