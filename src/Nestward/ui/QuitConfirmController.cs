using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// A yes/no question in a popup: its first child is the <see cref="Popup"/>, whose child
/// "Buttons" holds the confirm button first and the cancel button second. The answer goes to
/// the callback given to <see cref="Show"/>: true for confirm, false when the panel is closed any
/// other way (cancel, or the back key while it is up).
/// </summary>
public sealed class QuitConfirmController : Behaviour
{
    public const string kButtonsName = "Buttons";

    private Popup? popup;
    private Button? confirm;
    private Button? cancel;
    private Action<bool>? answer;

    public bool IsShown => popup != null && popup.Object.ActiveSelf && answer != null;

    protected override void Start()
    {
        if (Transform.ChildCount == 0) throw new InvalidOperationException($"{Object.Path}: QuitConfirmController needs a first child with a Popup");
        var first = Transform.GetChild(0).Object;
        popup = first.GetComponent<Popup>()
            ?? throw new InvalidOperationException($"{first.Path}: the confirmation's first child needs a Popup");
        var buttons = first.Transform.Find(kButtonsName)
            ?? throw new InvalidOperationException($"{first.Path}: the confirmation needs a child '{kButtonsName}' with two buttons");
        if (buttons.ChildCount < 2) throw new InvalidOperationException($"{buttons.Object.Path}: expected the confirm and the cancel button");
        confirm = buttons.GetChild(0).Object.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{buttons.GetChild(0).Object.Path}: the confirm button needs a Button");
        cancel = buttons.GetChild(1).Object.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{buttons.GetChild(1).Object.Path}: the cancel button needs a Button");
        confirm.OnClick.Add(Confirm);
        cancel.OnClick.Add(Close);
    }

    /// <summary>Shows the question; <paramref name="continueCallback"/> hears the answer once.</summary>
    public void Show(Action<bool> continueCallback)
    {
        answer = continueCallback;
        if (popup != null && !popup.Object.ActiveSelf) popup.Show();
    }

    /// <summary>Hides the question; the answer is no.</summary>
    public void Close() => Answer(false);

    public void Confirm() => Answer(true);

    private void Answer(bool yes)
    {
        var callback = answer;
        answer = null;
        if (popup != null && popup.Object.ActiveSelf) popup.Hide();
        callback?.Invoke(yes);
    }

    protected override void OnDestroyed()
    {
        if (confirm != null && !confirm.IsDestroyed) confirm.OnClick.Remove(Confirm);
        if (cancel != null && !cancel.IsDestroyed) cancel.OnClick.Remove(Close);
    }
}
