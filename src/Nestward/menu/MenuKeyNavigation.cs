using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.Menu;

/// <summary>
/// Moves a visible focus over a menu's buttons without a mouse: the children of <see cref="items"/>
/// that carry an <see cref="ExtendedButton"/>, in order, laid out <see cref="columns"/> to a row,
/// then the <see cref="extras"/> below them. The focus shows through the button's enter look and
/// Enter opens it; the pointer coming over a button moves the focus there too.
/// </summary>
public sealed class MenuKeyNavigation : Behaviour
{
    /// <summary>The parent of the grid's buttons.</summary>
    public SceneObject? items;
    public int columns = 10;
    /// <summary>Buttons after the grid (a row of their own), e.g. the story button.</summary>
    public List<ExtendedButton> extras = new();
    /// <summary>Where the focus starts: the first button that is open and whose level is not passed.</summary>
    public bool startOnNextLevel = true;

    private readonly List<ExtendedButton> buttons = new();
    private int focus = -1;
    private bool shown;
    private System.Numerics.Vector2 lastMouse;
    private bool moving;

    public int Focus => focus;
    private bool HasRunOnce;
    public IReadOnlyList<ExtendedButton> Buttons => buttons;

    protected override void Start()
    {
        if (items != null)
            for (int i = 0; i < items.Transform.ChildCount; i++)
                if (items.Transform.GetChild(i).Object.GetComponent<ExtendedButton>() is { } b) buttons.Add(b);
        buttons.AddRange(extras);
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            buttons[i].onEnter.Add(() =>
            {
                // Only a pointer that moves takes the focus: one resting where a menu opens does not.
                if (Engine.Input.MousePosition == lastMouse && !moving) return;
                int was = focus;
                focus = index;
                if (was != index && was >= 0) buttons[was].Exit();
            });
        }
        focus = buttons.Count > 0 ? 0 : -1;
        lastMouse = Engine.Input.MousePosition;
        if (startOnNextLevel) focus = NextLevel();
    }

    private int NextLevel()
    {
        int open = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            var level = buttons[i].GetComponent<Level.MenuButtonScript>();
            if (level == null) continue;
            if (!level.IsUnlocked) break;
            open = i;
            if (!level.IsPassed) break;
        }
        return open;
    }

    protected override void FrameUpdate()
    {
        if (buttons.Count == 0) return;
        var input = Engine.Input;
        moving = input.MousePosition != lastMouse && HasRunOnce;
        lastMouse = input.MousePosition;
        HasRunOnce = true;
        var (x, y) = MenuKeys.Step(input);
        bool submit = MenuKeys.Submit(input);
        if (x == 0 && y == 0 && !submit) return;
        if (MenuKeys.Blocked(Engine)) return;
        if (!shown)
        {
            // The first key only shows where the focus is.
            shown = true;
            buttons[focus].Enter();
            if (!submit) return;
        }
        if (submit)
        {
            buttons[focus].OnSubmit();
            return;
        }
        MoveTo(Moved(focus, x, y));
    }

    private int Moved(int from, int x, int y)
    {
        int grid = buttons.Count - extras.Count;
        if (from >= grid)
        {
            // In the extras row: left and right walk it, up goes back to the grid's last row.
            if (y > 0) return Math.Max(0, grid - 1);
            return Math.Clamp(from + x, grid, buttons.Count - 1);
        }
        int to = from + x - y * columns;
        if (x != 0) to = Math.Clamp(to, 0, grid - 1);
        if (to < 0) return from;
        if (to >= grid) return extras.Count > 0 ? grid : from;
        return to;
    }

    private void MoveTo(int index)
    {
        if (index == focus) return;
        buttons[focus].Exit();
        focus = index;
        buttons[focus].Enter();
    }
}
