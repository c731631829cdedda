using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// Chains a mark after another: when the condition on the scene object named
/// <see cref="EventEmitterGOName"/> turns off, the condition beside this component turns on.
/// The first level uses it to show the jump mark once the walk mark has done its work.
/// </summary>
[Needs(typeof(HintCondition))]
public sealed class SubscribeHintCallbackLvl1 : Behaviour
{
    public string EventEmitterGOName = "HintJump";

    private HintCondition? own;
    private HintCondition? emitter;

    protected override void Start()
    {
        own = GetComponent<HintCondition>()!;
        var source = Engine.Find(EventEmitterGOName)
            ?? throw new InvalidOperationException($"{Object.Path}: SubscribeHintCallbackLvl1 finds no active scene object '{EventEmitterGOName}'");
        emitter = source.GetComponent<HintCondition>()
            ?? throw new InvalidOperationException($"{source.Path}: has no HintCondition for SubscribeHintCallbackLvl1 to follow");
        Subscribe(emitter.conditionTurnOff, OnPrecedingTurnedOff);
    }

    private void OnPrecedingTurnedOff() => own?.SetFullfilled(true);
}
