using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.Hints;

/// <summary>
/// The gate of the level's own hint marks: the object (a group holding marks and trails) stays
/// active only while the level's stored hint state is <see cref="HintActivationState.Activated"/>.
/// Switching the hint off hides the group at once; switching it on needs nothing here, because
/// the level reloads and the group starts anew.
/// </summary>
public sealed class EnableConditionOnHintActivation : Behaviour
{
    private LevelManager? levelManager;

    protected override void Start()
    {
        levelManager = LevelManager.Find(Engine)
            ?? throw new InvalidOperationException($"{Object.Path}: EnableConditionOnHintActivation needs the level's 'LevelManager'");
        var (room, level) = levelManager.LevelId;
        Subscribe(levelManager.HintActivationStateChanged, OnStateChanged);
        Object.SetActive(GameState.Instance[room, level].HintActivationState == HintActivationState.Activated);
    }

    private void OnStateChanged(HintActivationState state)
    {
        if (state != HintActivationState.Activated) Object.SetActive(false);
    }
}
