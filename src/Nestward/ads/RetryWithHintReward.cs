using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.Ads;

/// <summary>
/// The reward of the card offered on a failed level: the level starts again with its hint
/// switched on. Switching the hint on already reloads the level; with the hint on, it only reloads.
/// </summary>
public sealed class RetryWithHintReward : Behaviour
{
    public void Grant()
    {
        var level = LevelManager.Find(Engine);
        if (level == null) return;
        var data = GameState.Instance[level.room_id, level.level_id];
        if (data.HintActivationState != HintActivationState.Activated) data.HintActivationState = HintActivationState.Activated;
        else LevelLoaderScript.Instance?.LoadLevel((int)level.room_id, (int)level.level_id);
    }
}
