/*
 * Checks that the stored hint state of a level decides whether its group of marks is active. The
 * state is written to the shared GameState before the scene loads, and later changes to it must
 * reach the loaded scene at once. The scene holds one mark inside the gated group and one outside
 * it, which the gate must leave alone.
 */
using Nestward.Hints;
using Nestward.Level;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class HintActivationGateTests
{
    private const string Scene = """
        objects:
          - name: LevelManager
            components: [LevelManager]
          - name: Hints
            components: [EnableConditionOnHintActivation]
            children:
              - name: Mark
                components: [HintCondition: { fullfilled: true }, RecordingHintView]
          - name: Teaching
            components: [HintCondition: { fullfilled: true }]
        """;

    [Theory]
    [InlineData(HintActivationState.NotPurchased, false)]
    [InlineData(HintActivationState.NotActivated, false)]
    [InlineData(HintActivationState.Activated, true)]
    public void The_level_marks_exist_only_while_the_level_hint_is_on(HintActivationState state, bool active)
    {
        using var host = Hosts.Create();
        // Indices count from zero, so [0, 3] belongs to chamber_1_level_4.
        GameState.Instance[0, 3].HintActivationState = state;
        host.LoadSceneFromYaml(Scene, "chamber_1_level_4");
        host.Step();
        // First throws if the group is missing, so a false here means present but switched off.
        Assert.Equal(active, host.Engine.Scenes.ActiveScene!.RootObjects.First(o => o.Name == "Hints").ActiveSelf);
        Assert.True(host.Find("Teaching").ActiveInHierarchy); // marks outside the gate work in every run
    }

    [Fact]
    public void Switching_the_hint_off_hides_every_level_mark_at_once_and_the_conditions_keep_their_state()
    {
        using var host = Hosts.Create();
        GameState.Instance[0, 3].HintActivationState = HintActivationState.Activated;
        host.LoadSceneFromYaml(Scene, "chamber_1_level_4");
        host.Step();
        var mark = host.Get<HintCondition>("Mark");
        // One entry: the view has been given just the start value.
        Assert.Equal("1", host.Get<RecordingHintView>("Mark").Log);

        GameState.Instance[0, 3].HintActivationState = HintActivationState.NotActivated;
        // No step runs in between, so the group must be switched off by the state change itself.
        Assert.False(mark.Object.ActiveInHierarchy);
        Assert.True(mark.fullfilled);
        Assert.False(host.Engine.Scenes.HasPendingRequests); // switching off does not reload
    }
}
