using Nestward.Platform.Core;

namespace Nestward.Menu;

/// <summary>
/// The arbiter of the door row's scroll value: exactly one source drives it at a time. The glide
/// holds control by default; a drag may take it only from the glide, so the screen drag and the
/// dots never fight, and handing control back starts the glide to the last destination.
/// </summary>
[Needs(typeof(MainMenuScrollRoutine))]
public sealed class MainMenuScrollObserverable : Behaviour
{
    public enum NotificatorTypes { Routine = 0, ScreenDrag = 1, NavigationDrag = 2 }

    private IMenuScrollNotificator? controlledBy;
    private readonly List<IMenuScrollObserver> observers = new();
    private MainMenuScrollRoutine? routine;
    private float value;
    private int destination;

    public IMenuScrollNotificator? ControlledBy => controlledBy;
    public float Value => value;
    public int Destination => destination;

    protected override void Wake() => FindRoutine();

    protected override void Start() => FindRoutine();

    private void FindRoutine()
    {
        if (routine != null) return;
        routine = GetComponent<MainMenuScrollRoutine>()!;
        controlledBy = routine;
    }

    protected override void OnDestroyed() => observers.Clear();

    public void Subscribe(IMenuScrollObserver sender) => observers.Add(sender);

    public void RequestControl(IMenuScrollNotificator sender)
    {
        FindRoutine();
        if (controlledBy!.type != NotificatorTypes.Routine) return;
        controlledBy.OnLoseControl();
        controlledBy = sender;
        sender.OnGetControl(value, destination);
    }

    public void NotifyOnValueChange(IMenuScrollNotificator sender, float value, int destination)
    {
        if (sender != controlledBy) return;
        this.value = value;
        this.destination = destination;
        for (int i = 0; i < observers.Count; i++) observers[i].OnMenuScroll(value, destination);
    }

    public void GiveControl(IMenuScrollNotificator sender)
    {
        if (sender != controlledBy || sender.type == NotificatorTypes.Routine) return;
        sender.OnLoseControl();
        controlledBy = routine;
        routine!.OnGetControl(value, destination);
    }
}
