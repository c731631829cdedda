using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Hints;

/// <summary>
/// A yes/no question in a popup, asked before the hint's reload ends the run's slipper
/// switch, and before quitting. The first child is the <see cref="Popup"/>, whose child
/// "Buttons" holds the continue button first and the cancel button second. It shows through
/// the scene's "PopupController" (dark screen and pause), or on its own where a scene has none
/// (the main menu). The answer reaches the receiver given to <see cref="Show"/> once: true for
/// continue, false when the popup starts to hide any other way (cancel, the back key).
/// </summary>
public sealed class HintConfirmController : Behaviour
{
    public const string kButtonsName = "Buttons";

    private PopupController? popupController;
    private Popup? popup;
    private Button? continueButton;
    private Button? cancelButton;
    private Action<bool>? continueCallback;
    /// <summary>The question's text, when the popup has one; each showing may ask its own.</summary>
    public UITextLanguageSelector? question;
    private string authoredQuestion = "";

    /// <summary>True while the question is up and waiting for its answer.</summary>
    public bool IsShown => continueCallback != null && popup != null && popup.Object.ActiveSelf && !popup.IsHiding;

    protected override void Start()
    {
        popupController = Engine.Find(SceneNames.PopupController)?.GetComponent<PopupController>();
        if (Transform.ChildCount == 0) throw new InvalidOperationException($"{Object.Path}: HintConfirmController needs a first child with a Popup");
        var first = Transform.GetChild(0).Object;
        popup = first.GetComponent<Popup>()
            ?? throw new InvalidOperationException($"{first.Path}: the confirmation's first child needs a Popup");
        Subscribe(popup.transitionBeginOut, OnHiding);
        var buttons = first.Transform.Find(kButtonsName)
            ?? throw new InvalidOperationException($"{first.Path}: the confirmation needs a child '{kButtonsName}' with two buttons");
        if (buttons.ChildCount < 2) throw new InvalidOperationException($"{buttons.Object.Path}: expected the continue and the cancel button");
        continueButton = buttons.GetChild(0).Object.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{buttons.GetChild(0).Object.Path}: the continue button needs a Button");
        cancelButton = buttons.GetChild(1).Object.GetComponent<Button>()
            ?? throw new InvalidOperationException($"{buttons.GetChild(1).Object.Path}: the cancel button needs a Button");
        Subscribe(continueButton.OnClick, OnContinue);
        Subscribe(cancelButton.OnClick, Close);
        authoredQuestion = question?.textKey ?? "";
    }

    /// <summary>
    /// Shows the question, the authored one or the text <paramref name="questionKey"/>; a receiver
    /// still waiting is replaced without an answer.
    /// </summary>
    public void Show(Action<bool> continueCallback, string? questionKey = null)
    {
        this.continueCallback = continueCallback;
        var key = questionKey ?? authoredQuestion;
        if (question != null && key.Length > 0) question.SetTextKey(key);
        if (popup == null) return;
        if (popupController != null) popupController.ShowPopup(popup);
        else if (!popup.Object.ActiveSelf || popup.IsHiding) popup.Show();
    }

    /// <summary>Hides the question; its hide answers false.</summary>
    public void Close() => HidePopup();

    private void OnContinue()
    {
        var receiver = continueCallback;
        // Cleared before the hide, so that the hide does not also answer false.
        continueCallback = null;
        receiver?.Invoke(true);
        HidePopup();
    }

    private void OnHiding()
    {
        var receiver = continueCallback;
        // Cleared as it answers: each question is answered once, whatever hides the popup later.
        continueCallback = null;
        receiver?.Invoke(false);
    }

    private void HidePopup()
    {
        if (popup == null) return;
        if (popupController != null) popupController.HidePopup(popup, false);
        else if (popup.Object.ActiveSelf && !popup.IsHiding) popup.Hide();
    }
}
