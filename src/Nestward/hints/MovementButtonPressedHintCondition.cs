using System.Collections;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// A teaching mark for walking or jumping: shown from the start on the one level it is meant
/// for, hidden <see cref="delay"/> seconds of game time after each press of its control. Every
/// press runs its own timer, so a press while an earlier timer runs hides the mark on the
/// earlier timer's schedule; on other levels presses only keep it hidden.
/// </summary>
public sealed class MovementButtonPressedHintCondition : HintCondition
{
    public enum MovementButtons { Walk = 0, Jump = 1 }

    public MovementButtons button;
    /// <summary>The level index (from 0) the mark shows on; negative never matches. Unset, the first level.</summary>
    public int enableOnLevel;
    /// <summary>The room index (from 0) the mark shows in; negative never matches. Unset, the first room.</summary>
    public int enableInRoom;
    /// <summary>Seconds after a press until the mark hides, game time.</summary>
    public float delay;

    private LevelManager? levelManager;
    private WaitForSeconds? wait;

    protected override void Start()
    {
        base.Start();
        // The interface opened without a level (a preview) has no controls to teach.
        levelManager = LevelManager.Find(Engine);
        if (levelManager == null) return;
        wait = new WaitForSeconds(delay);
        if (button == MovementButtons.Walk) Subscribe(levelManager.leftRightButtonDirectionChanged, OnDirection);
        else Subscribe(levelManager.jumpButtonPressed, OnPressed);
        var (room, level) = levelManager.LevelId;
        if (enableInRoom >= 0 && enableOnLevel >= 0 && enableInRoom == room && enableOnLevel == level) fullfilled = true;
    }

    private void OnDirection(Direction direction)
    {
        if (direction != Direction.NotPressed) OnPressed();
    }

    private void OnPressed()
    {
        if (IsActiveAndEnabled) StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return wait;
        fullfilled = false;
    }
}
