/*
 * Drives two button components inside a `UiFixture` and checks which events they raise, and in
 * what order. Each test adds handlers that append a word to a list, plays presses or pointer
 * moves, and compares the joined list with an expected string. A missing, repeated or misplaced
 * event therefore fails the same single assert.
 */
using System.Numerics;
using Nestward.Input;
using Nestward.Tests.UI;

namespace Nestward.Tests.Input;

/// <summary>The two button helpers scenes wire by hand: the left/right pair rule and the hover-aware button.</summary>
public sealed class SceneWiredButtonTests
{
    [Theory]
    // L/R = left/right, + pressed, - released; the last pressed wins, releasing the loser is silent.
    [InlineData("L+ R+ R- L-", "Left Right Left Both")]
    [InlineData("L+ R+ L- R-", "Left Right Both")]
    [InlineData("R+ L+ R- L-", "Right Left Both")]
    [InlineData("R+ L+ L- R-", "Right Left Right Both")]
    [InlineData("L+ L- R+ R-", "Left Both Right Both")]
    [InlineData("R+ L+ L- L+ R- L-", "Right Left Right Left Both")]
    public void The_last_pressed_of_the_pair_wins_and_a_release_hands_back(string presses, string expected)
    {
        var f = new UiFixture();
        var pair = f.PanelAt("Pair", new Vector2(960, 540), new Vector2(10, 10)).AddComponent<OppositeButtonHandler>();
        var heard = new List<string>();
        pair.LeftPressed.Add(() => heard.Add("Left"));
        pair.RightPressed.Add(() => heard.Add("Right"));
        pair.BothReleased.Add(() => heard.Add("Both"));
        foreach (var step in presses.Split(' '))
        {
            // For "R+ L+ L- R-", R+ gives Right, L+ takes over with Left, L- hands back to the
            // still held Right, and R- leaves nothing held and gives Both. An unknown step throws,
            // so a typo in a row cannot pass as a silent press.
            Action press = step switch
            {
                "L+" => pair.OnLeftPressed, "L-" => pair.OnLeftReleased,
                "R+" => pair.OnRightPressed, "R-" => pair.OnRightReleased,
                _ => throw new ArgumentException(step),
            };
            press();
        }
        Assert.Equal(expected, string.Join(' ', heard));
    }

    [Theory]
    [InlineData(true, "enter exit")]
    [InlineData(false, "")]   // a button that cannot be used does not light up under the pointer
    public void A_button_says_when_the_pointer_comes_over_it_and_leaves(bool interactable, string expected)
    {
        var f = new UiFixture();
        var button = f.PanelAt("Button", new Vector2(960, 540), new Vector2(200, 100)).AddComponent<ExtendedButton>();
        button.Interactable = interactable;
        var heard = new List<string>();
        button.onEnter.Add(() => heard.Add("enter"));
        button.onExit.Add(() => heard.Add("exit"));
        f.MouseAt(new Vector2(200, 200));
        f.Frame();
        f.MouseAt(new Vector2(960, 540));
        f.Frame();
        // The second frame keeps the pointer still over the button. An event raised on each
        // hovered frame would add another "enter" and break the expected "enter exit".
        f.Frame();
        f.MouseAt(new Vector2(200, 200));
        f.Frame();
        Assert.Equal(expected, string.Join(' ', heard));
    }
}
