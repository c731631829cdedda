using Nestward.Platform.Core;

namespace Nestward.Input;

/// <summary>
/// The left/right rule of the movement buttons for any two buttons wired in a scene: the most
/// recently pressed of the two wins while both are held, releasing the losing one changes
/// nothing, and releasing the winner hands over to the other or to "both released". Its four
/// handlers are bound to the two buttons' Down and Up lists.
/// </summary>
public sealed class OppositeButtonHandler : Behaviour
{
    public CallbackList LeftPressed = new();
    public CallbackList RightPressed = new();
    public CallbackList BothReleased = new();
    public bool isLeftPressed;
    public bool isRightPressed;
    public bool isRightPressedLast;

    public void OnLeftPressed()
    {
        isRightPressedLast = false;
        isLeftPressed = true;
        LeftPressed.Invoke();
    }

    public void OnRightPressed()
    {
        isRightPressed = true;
        isRightPressedLast = true;
        RightPressed.Invoke();
    }

    public void OnLeftReleased()
    {
        isLeftPressed = false;
        if (isRightPressed && isRightPressedLast) return;
        if (isRightPressed) RightPressed.Invoke();
        else BothReleased.Invoke();
    }

    public void OnRightReleased()
    {
        isRightPressed = false;
        if (isLeftPressed && !isRightPressedLast) return;
        if (isLeftPressed) LeftPressed.Invoke();
        else BothReleased.Invoke();
    }
}
