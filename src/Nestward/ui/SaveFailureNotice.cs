using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Tells the player once about their files: that progress or preferences could not be saved, or
/// that a save could not be read and where the old one is kept. Shows what is pending when the
/// interface starts, and any later notice as it happens, in its popup through the popup stack,
/// in the player's language.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    /// <summary>The notice panel.</summary>
    public Popup? popup;
    /// <summary>Where the notice's text goes.</summary>
    public Text? message;
    /// <summary>The write-failure notice in the text table, with {0} for the system's reason.</summary>
    public const string TextKey = GameState.kSaveFailedKey;

    protected override void Start()
    {
        Subscribe(GameState.Instance.saveFailed, OnSaveFailed);
        string text = "";
        while (GameState.Instance.TakeSaveNotice() is { } pending) text = Join(text, Localised(pending));
        if (text.Length > 0) Show(text);
    }

    private void OnSaveFailed(StorageNotice notice)
    {
        GameState.InstanceIfExists?.TakeSaveNotice();
        // A notice that arrives while another is open is added to it rather than hiding it.
        bool open = popup != null && popup.Object.ActiveSelf && message != null && message.Value.Length > 0;
        Show(open ? Join(message!.Value, Localised(notice)) : Localised(notice));
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : a + "\n\n" + b;

    /// <summary>The table's notice in the player's language; the store's own English text without one.</summary>
    private string Localised(StorageNotice notice)
    {
        var table = Engine.Factory is Platform.Content.ContentDatabase ? TextTable.Of(Engine) : null;
        if (table == null || !table.Has(notice.TextKey)) return notice.EnglishText;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, table.Get(notice.TextKey), notice.Argument);
    }

    private void Show(string text)
    {
        if (popup == null) return;
        if (message != null) message.Value = text;
        var controller = Engine.Find(SceneNames.PopupController)?.GetComponent<PopupController>();
        if (controller != null) controller.ShowPopup(popup);
        else popup.SetShown(true);
    }
}
