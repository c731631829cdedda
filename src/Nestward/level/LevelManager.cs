using System.Globalization;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Bug;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>
/// The hub of one run of a level, on the scene object "LevelManager": knows the level from the
/// scene name, counts flies, keeps the run's record, relays the controls as events, pauses and
/// resumes, mirrors the stored hint state, switches the slipper off for the run and stores a pass
/// under the better-result rule (more flies, then the shorter time).
/// </summary>
public sealed class LevelManager : Behaviour
{

    public uint level_id;
    public uint room_id;
    public LevelData data;
    public CallbackList<uint> FlyEaten = new();
    public CallbackList LevelEndAnimationStarted = new();
    public CallbackList<LevelData> LevelEndAnimationShown = new();
    public CallbackList<HintActivationState> HintActivationStateChanged = new();
    public CallbackList SlipperDisabled = new();
    private HintActivationState previousActivationState;
    public CallbackList<Direction> leftRightButtonDirectionChanged = new();
    public CallbackList jumpButtonPressed = new();
    public CallbackList movementButtonPressed = new();
    private bool gamePaused_;
    public CallbackList<bool> GamePausedOnResumed = new();

    public bool slippersDisabled { get; private set; }

    /// <summary>Raised inside <see cref="LevelPassed"/> when the run beat the stored best and was stored, with the run's record.</summary>
    public CallbackList<LevelData> BestResultBeaten = new();
    /// <summary>Whether this run's pass beat the stored best (set when the level is passed).</summary>
    public bool newBest { get; private set; }
    /// <summary>The stored best as it was before this run's pass.</summary>
    public LevelData previousBest { get; private set; }

    public (uint Room, uint Level) LevelId => (room_id, level_id);

    public bool gamePaused
    {
        get => gamePaused_;
        set
        {
            if (value == gamePaused_) return;
            GamePausedOnResumed.Invoke(value);
            AudioListener.Pause = value;
            Time.TimeScale = value ? 0f : 1f;
            gamePaused_ = value;
        }
    }

    protected override void Wake()
    {
        IdentifyLevel(Engine.Scenes.ActiveSceneName);
        var state = GameState.Instance;
        previousActivationState = state[room_id, level_id].HintActivationState;
        state.dataUpdated.Add(OnGameStateUpdated);
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
        gamePaused = false;
    }

    protected override void OnDestroyed()
    {
        GameState.InstanceIfExists?.dataUpdated.Remove(OnGameStateUpdated);
        gamePaused = false;
    }

    /// <summary>"chamber_{room}_level_{level}" with numbers from 1 gives indices from 0.</summary>
    private void IdentifyLevel(string sceneName)
    {
        var parts = sceneName.Split('_');
        room_id = uint.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture) - 1;
        level_id = uint.Parse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture) - 1;
    }

    public void OnFlyEaten()
    {
        data.flyBonus += 1;
        FlyEaten.Invoke(data.flyBonus);
    }

    public void LevelPassed()
    {
        data.isPassed = true;
        data.time = Time.TimeSinceLevelLoad;
        var level = GameState.Instance[room_id, level_id];
        // The guarded reads come first: they may bring the record back from the file.
        var stored = new LevelData { flyBonus = level.FlyBonus, time = level.Time };
        stored.isPassed = GameState.Instance.Record.levelData[room_id, level_id].isPassed;
        previousBest = stored;
        level.IsPassed = true;
        newBest = BestResult.Beats(data, stored);
        if (!newBest) return;
        level.FlyBonus = data.flyBonus;
        level.Time = data.time;
        BestResultBeaten.Invoke(data);
    }

    public void OnLevelEndAnimationStarted() => LevelEndAnimationStarted.Invoke();

    public void OnLevelEndAnimationShown() => LevelEndAnimationShown.Invoke(data);

    public bool DisableSlipper()
    {
        if (slippersDisabled) return false;
        slippersDisabled = true;
        SlipperDisabled.Invoke();
        return true;
    }

    public void OnLeftRightButtonDirectionChanged(Direction dir)
    {
        leftRightButtonDirectionChanged.Invoke(dir);
        if (dir != Direction.NotPressed) movementButtonPressed.Invoke();
    }

    public void OnJumpButtonStateChanged(bool isJumpButtonPressed)
    {
        if (!isJumpButtonPressed) return;
        jumpButtonPressed.Invoke();
        movementButtonPressed.Invoke();
    }

    public void OnGameStateUpdated()
    {
        var stored = GameState.Instance[room_id, level_id].HintActivationState;
        if (stored == previousActivationState) return;
        previousActivationState = stored;
        HintActivationStateChanged.Invoke(stored);
        if (stored == HintActivationState.Activated) LevelLoaderScript.Instance!.LoadLevel((int)room_id, (int)level_id);
    }
}
