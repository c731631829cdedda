/*
 * Start hooks press and release handlers onto the Down and Up lists of three child buttons, which
 * fire when the first pointer arrives and the last one leaves. The left and right handlers update
 * shared flags before Report passes a direction to the level manager; jump passes straight through
 * without state. With no level manager the flags still change, but nothing is reported.
 */
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.Input;

/// <summary>
/// Turns the left, right and jump buttons into the level's held direction and jump presses:
/// while both left and right are held the one pressed last wins.
/// </summary>
public sealed class MovementButtonController : Behaviour
{
    public const string LeftName = "ButtonLeft";
    public const string RightName = "ButtonRight";
    public const string JumpName = "ButtonJump";

    public bool isLeftPressed;
    public bool isRightPressed;
    /// <summary>
    /// Releases leave this unchanged, so it decides a case only together with the two held flags.
    /// </summary>
    public bool isRightPressedLast;
    private LevelManager? levelManager;

    protected override void Start()
    {
        Wire(LeftName, OnLeftPressed, OnLeftReleased);
        Wire(RightName, OnRightPressed, OnRightReleased);
        Wire(JumpName, OnJumpPressed, OnJumpReleased);
        levelManager = LevelManager.Find(Engine);
    }

    private void Wire(string child, Action down, Action up)
    {
        var button = Transform.Find(child)?.Object.GetComponent<MyButton>();
        // A missing child or button component is skipped, leaving the other buttons working.
        if (button == null) return;
        button.Down.Add(down);
        button.Up.Add(up);
    }

    /// <summary>The button under this controller by its child name, if any.</summary>
    public MyButton? Button(string child) => Transform.Find(child)?.Object.GetComponent<MyButton>();

    private void Report(Direction d) => levelManager?.OnLeftRightButtonDirectionChanged(d);

    public void OnJumpPressed() => levelManager?.OnJumpButtonStateChanged(true);
    public void OnJumpReleased() => levelManager?.OnJumpButtonStateChanged(false);

    public void OnLeftPressed()
    {
        isRightPressedLast = false;
        isLeftPressed = true;
        Report(Direction.Left);
    }

    public void OnRightPressed()
    {
        isRightPressed = true;
        isRightPressedLast = true;
        Report(Direction.Right);
    }

    public void OnLeftReleased()
    {
        isLeftPressed = false;
        // Right is already the reported direction: left down, right down, left up reports Left,
        // Right, then nothing.
        if (isRightPressed && isRightPressedLast) return;
        Report(isRightPressed ? Direction.Right : Direction.NotPressed);
    }

    public void OnRightReleased()
    {
        isRightPressed = false;
        if (isLeftPressed && !isRightPressedLast) return;
        // Left down, right down, right up arrives here and reports Left again.
        Report(isLeftPressed ? Direction.Left : Direction.NotPressed);
    }
}
