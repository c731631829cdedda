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
/// under the better-result rule (more flies, then the shorter time). It also carries the player's
/// assists into the run: the game speed as the time scale (fewer fixed steps per real second, the
/// step itself unchanged), the extra air jumps and no deaths for the bug to read. A run during which
/// any assist was on still passes and keeps its flies but sets no best time, par mark or ghost.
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

    /// <summary>The player's assists; none while a recorded run is replayed or a run is recorded.</summary>
    private AssistSettings? assists;
    private bool assistsHeld;
    /// <summary>Whether any assist has been on at some moment of this run.</summary>
    public bool assisted { get; private set; }

    /// <summary>Percent of real time the run plays at.</summary>
    public int GameSpeedPercent => assists?.GameSpeedPercent ?? 100;
    /// <summary>Air jumps the bug has beyond its own, or <see cref="AssistSettings.UnlimitedAirJumps"/>.</summary>
    public int ExtraAirJumps => assists?.ExtraAirJumps ?? 0;
    /// <summary>Whatever would kill the bug throws it back to safe ground instead.</summary>
    public bool NoDeaths => assists?.NoDeaths ?? false;

    private float RunningTimeScale => GameSpeedPercent / 100f;

    public bool gamePaused
    {
        get => gamePaused_;
        set
        {
            if (value == gamePaused_) return;
            GamePausedOnResumed.Invoke(value);
            AudioListener.Pause = value;
            Time.TimeScale = value ? 0f : RunningTimeScale;
            gamePaused_ = value;
        }
    }

    protected override void Wake()
    {
        IdentifyLevel(Engine.Scenes.ActiveSceneName);
        var state = GameState.Instance;
        // Taken as the baseline before subscribing: a level reloaded because its hint became
        // Activated starts with that state and does not reload again.
        previousActivationState = state[room_id, level_id].HintActivationState;
        state.dataUpdated.Add(OnGameStateUpdated);
        // Set directly because the field starts false, which makes the setter below return without
        // touching these two global values.
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
        gamePaused = false;
    }

    protected override void Start()
    {
        if (assistsHeld || Engine.Services.Get<Platform.Storage.PreferencesStore>() == null) return;
        assists = AssistSettings.Of(Engine);
        assists.changed.Add(OnAssistsChanged);
        OnAssistsChanged();
    }

    /// <summary>
    /// The run plays by the bug's own rules at full speed whatever the player chose: a recorded run
    /// must replay step for step, and a recording must be made as it will be replayed.
    /// </summary>
    public void PlayWithoutAssists()
    {
        assistsHeld = true;
        assists?.changed.Remove(OnAssistsChanged);
        assists = null;
        assisted = false;
        if (!gamePaused) Time.TimeScale = 1f;
    }

    private void OnAssistsChanged()
    {
        if (assists == null) return;
        if (assists.AnyOn) assisted = true;
        if (!gamePaused) Time.TimeScale = RunningTimeScale;
    }

    protected override void OnDestroyed()
    {
        GameState.InstanceIfExists?.dataUpdated.Remove(OnGameStateUpdated);
        assists?.changed.Remove(OnAssistsChanged);
        gamePaused = false;
        // What comes after the level (a menu, the next level) starts at full speed.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The running level's hub, or null outside a level: the one way the game's components reach it.
    /// </summary>
    public static LevelManager? Find(Engine engine) => engine.Find(SceneNames.LevelManager)?.GetComponent<LevelManager>();

    /// <summary>The level this manager runs, from its scene's name; a level manager in any other scene is a content error.</summary>
    private void IdentifyLevel(string sceneName)
    {
        if (!LevelScene.TryParse(sceneName, out var scene))
            throw new InvalidOperationException($"a LevelManager belongs in a level's scene ({LevelScene.Pattern}), not in '{sceneName}'");
        room_id = (uint)scene.Chamber;
        level_id = (uint)scene.Level;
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
        if (assisted)
        {
            newBest = false;
            KeepAssistedFlies(level, stored);
            return;
        }
        newBest = BestResult.Beats(data, stored);
        if (!newBest) return;
        level.FlyBonus = data.flyBonus;
        level.Time = data.time;
        BestResultBeaten.Invoke(data);
    }

    /// <summary>
    /// An assisted pass keeps more flies than the stored result had, but no time: the stored time
    /// was made with fewer flies, and this run's was made with help. The next unassisted pass with
    /// as many flies sets the time.
    /// </summary>
    private void KeepAssistedFlies(GameState.LevelDataAccessProxy level, in LevelData stored)
    {
        if (data.flyBonus <= stored.flyBonus) return;
        level.FlyBonus = data.flyBonus;
        level.Time = 0;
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
        // Updated before the callbacks, so a further state update raised by a listener is not
        // reported as the same change twice.
        previousActivationState = stored;
        HintActivationStateChanged.Invoke(stored);
        if (stored == HintActivationState.Activated) LevelLoaderScript.Instance!.LoadLevel((int)room_id, (int)level_id);
    }
}
