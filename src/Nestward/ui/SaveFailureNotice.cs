using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Tells the player once that progress could not be saved: shows the pending notice when the
/// interface starts, and any later one as it happens, in its popup through the popup stack.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    /// <summary>The notice panel.</summary>
    public Popup? popup;
    /// <summary>Where the notice's text goes.</summary>
    public Text? message;

    protected override void Start()
    {
        GameState.Instance.saveFailed.Add(OnSaveFailed);
        var pending = GameState.Instance.TakeSaveNotice();
        if (pending != null) Show(pending);
    }

    protected override void OnDestroyed() => GameState.InstanceIfExists?.saveFailed.Remove(OnSaveFailed);

    private void OnSaveFailed(string notice)
    {
        GameState.InstanceIfExists?.TakeSaveNotice();
        Show(notice);
    }

    private void Show(string notice)
    {
        if (popup == null) return;
        if (message != null) message.Value = notice;
        var controller = Engine.Find(PopupController.ObjectName)?.GetComponent<PopupController>();
        if (controller != null) controller.ShowPopup(popup);
        else popup.SetShown(true);
    }
}
