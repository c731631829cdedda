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
    /// <summary>The notice in the text table, with {0} for the system's reason.</summary>
    public const string TextKey = "save_failed";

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

    /// <summary>The table's notice in the player's language; the store's own English text without one.</summary>
    private string Localised(string notice)
    {
        var table = Engine.Factory is Platform.Content.ContentDatabase ? TextTable.Of(Engine) : null;
        if (table == null || !table.Has(TextKey)) return notice;
        var reason = GameState.Instance.LastSaveFailureReason ?? "";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, table.Get(TextKey), reason);
    }

    private void Show(string notice)
    {
        if (popup == null) return;
        if (message != null) message.Value = Localised(notice);
        var controller = Engine.Find(PopupController.ObjectName)?.GetComponent<PopupController>();
        if (controller != null) controller.ShowPopup(popup);
        else popup.SetShown(true);
    }
}
