using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.Menu;

/// <summary>
/// The main menu's door row without a mouse: left and right (keys, d-pad, the wheel) glide the
/// row to the next door as a flick would, and Enter opens the door in view. A door's focus look
/// is its button's enter look, shown from the first key on.
/// </summary>
public sealed class DoorRowKeyNavigation : Behaviour
{
    /// <summary>The door buttons by chamber (0 first); a boarded door has none.</summary>
    public List<ExtendedButton> doors = new();

    private MainMenuScrollObserverable? row;
    private MainMenuScrollRoutine? glide;
    private MainMenuScrollerScript? scroller;
    private int shownAt = -1;
    /// <summary>The door the last key sent the row to; while the glide runs, the next key counts from it.</summary>
    private int target = -1;

    protected override void Start()
    {
        row = GetComponent<MainMenuScrollObserverable>();
        glide = GetComponent<MainMenuScrollRoutine>();
        scroller = GetComponent<MainMenuScrollerScript>();
    }

    protected override void FrameUpdate()
    {
        if (row == null || glide == null || scroller == null) return;
        var input = Engine.Input;
        var (x, _) = MenuKeys.Step(input);
        bool submit = MenuKeys.Submit(input);
        if (x == 0 && !submit) return;
        if (MenuKeys.Blocked(Engine)) return;
        // Mid-glide the row's destination is the door nearest the moving row, not the one the
        // keys asked for: counting from it lost presses that came quickly one after another.
        int door = glide.IsGliding && target >= 0 ? target : row.Destination;
        if (submit)
        {
            // As a click on the door would: a boarded door has no button and opens nothing.
            if (door >= 0 && door < doors.Count) doors[door]?.OnSubmit();
            return;
        }
        int to = Math.Clamp(door + x, 0, scroller.num_doors - 1);
        // Only while no drag holds the row: the glide answers to whoever has it otherwise.
        if (row.ControlledBy is MainMenuScrollRoutine && to != door)
        {
            glide.OnGetControl(row.Value, to);
            target = to;
        }
        Show(to);
    }

    private void Show(int door)
    {
        if (door == shownAt) return;
        if (shownAt >= 0 && shownAt < doors.Count) doors[shownAt]?.Exit();
        shownAt = door;
        if (door < doors.Count) doors[door]?.Enter();
    }
}
