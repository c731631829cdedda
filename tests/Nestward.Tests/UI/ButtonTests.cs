/*
 * Drives a Button with simulated mouse and touch input and checks when it clicks and which state
 * it shows. Setup builds a fixture with one button and a click counter; Press, MoveTo and Release
 * change the input and then run one frame, so a change is processed before the next one comes. The
 * tests chain these steps and compare the counter or the selection state.
 */
using System.Numerics;
using Nestward.Platform.UI;

namespace Nestward.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Inside = new(960, 540);
    private static readonly Vector2 Outside = new(200, 200);
    /// <summary>
    /// The button spans x 860..1060 and y 490..590, so this point is 5 pixels inside its right and
    /// top edges.
    /// </summary>
    private static readonly Vector2 NearEdge = new(1055, 585); // inside a 200×100 button centred on the screen

    public enum Pointer { MouseLeft, MouseRight, Touch }

    /// <summary>
    /// The counter comes back as a function because the click listener goes on changing the
    /// captured local; a plain int would stay at 0.
    /// </summary>
    private static (UiFixture f, Button button, Func<int> clicks) Setup()
    {
        var f = new UiFixture();
        var obj = f.PanelAt("Button", new Vector2(960, 540), new Vector2(200, 100));
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        return (f, button, () => clicks);
    }

    private static void Press(UiFixture f, Pointer p, Vector2 at)
    {
        // The mouse is moved before its button goes down, within one frame, so the press lands at
        // the given point.
        if (p == Pointer.Touch) f.Input.Touch(0, at);
        else { f.MouseAt(at); f.MouseDown(p == Pointer.MouseRight ? 1 : 0); }
        f.Frame();
    }

    private static void MoveTo(UiFixture f, Pointer p, Vector2 at)
    {
        // Touching again with finger 0 moves the touch that Press began.
        if (p == Pointer.Touch) f.Input.Touch(0, at);
        else f.MouseAt(at);
        f.Frame();
    }

    private static void Release(UiFixture f, Pointer p)
    {
        if (p == Pointer.Touch) f.Input.Lift(0);
        else { f.MouseUp(0); f.MouseUp(1); }
        f.Frame();
    }

    [Theory]
    [InlineData(Pointer.MouseLeft, true, true, 1)]    // press and release over it
    [InlineData(Pointer.Touch, true, true, 1)]
    [InlineData(Pointer.MouseLeft, true, false, 0)]   // left it before the release
    [InlineData(Pointer.Touch, true, false, 0)]
    [InlineData(Pointer.MouseLeft, false, true, 0)]   // pressed elsewhere, released over it
    [InlineData(Pointer.MouseRight, true, true, 0)]   // only the primary button clicks
    public void ClicksOnlyOnPressAndReleaseOverIt(Pointer pointer, bool pressInside, bool releaseInside, int expected)
    {
        var (f, _, clicks) = Setup();
        Press(f, pointer, pressInside ? Inside : Outside);
        // An inside release happens at NearEdge, 95 right and 45 up from the press, so a click has
        // to survive movement within the button.
        MoveTo(f, pointer, releaseInside ? NearEdge : Outside);
        Release(f, pointer);
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void LeavingAndComingBackBeforeReleaseStillClicks()
    {
        var (f, _, clicks) = Setup();
        Press(f, Pointer.MouseLeft, Inside);
        MoveTo(f, Pointer.MouseLeft, Outside);
        MoveTo(f, Pointer.MouseLeft, Inside);
        Release(f, Pointer.MouseLeft);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void NotInteractableButtonDoesNotClickAndShowsDisabledLook()
    {
        var (f, button, clicks) = Setup();
        // Without a fade the tint has its final colour at once and can be compared exactly.
        button.Colors.FadeDuration = 0;
        button.Interactable = false;
        Press(f, Pointer.MouseLeft, Inside);
        Release(f, Pointer.MouseLeft);
        Assert.Equal(0, clicks());
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(button.Colors.DisabledColor, button.TargetGraphic!.TransitionTint);
    }

    [Fact]
    public void StateFollowsHoverAndPress()
    {
        var (f, button, _) = Setup();
        button.Colors.FadeDuration = 0;
        MoveTo(f, Pointer.MouseLeft, Inside);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Press(f, Pointer.MouseLeft, Inside);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Assert.Equal(button.Colors.PressedColor, button.TargetGraphic!.TransitionTint);
        Release(f, Pointer.MouseLeft);
        MoveTo(f, Pointer.MouseLeft, Outside);
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
    }

    [Fact]
    public void TopmostOfOverlappingButtonsTakesTheClick()
    {
        var (f, below, belowClicks) = Setup();
        // Same centre but added later, so the touch point lies on both buttons and the later one
        // has to win.
        var above = f.PanelAt("Above", new Vector2(960, 540), new Vector2(100, 100)).AddComponent<Button>();
        int aboveClicks = 0;
        above.OnClick.Add(() => aboveClicks++);
        Press(f, Pointer.Touch, Inside);
        Release(f, Pointer.Touch);
        Assert.Equal((1, 0), (aboveClicks, belowClicks()));
    }
}
