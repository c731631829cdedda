using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// Pauses a running level the way the player would: through its pause button's popup, so the
/// player comes back to the pause panel and resumes from there. A level that is over, already
/// paused or without a pause button is left alone.
/// </summary>
public sealed class FocusLossPause : Behaviour
{
    public const string kPauseButtonName = "PauseButton";

    public void PauseLevel()
    {
        var level = LevelManager.Find(Engine);
        if (level == null || !level.IsActiveAndEnabled || level.gamePaused) return;
        // The pause button hides once the level ends, so finding it also means the level runs.
        var opener = Engine.Find(kPauseButtonName)?.GetComponent<PopupOpener>();
        opener?.Open();
    }
}
