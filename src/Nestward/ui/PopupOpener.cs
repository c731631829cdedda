using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>Opens and closes one popup through the scene's popup stack; bound to buttons in scenes.</summary>
public sealed class PopupOpener : Behaviour
{
    /// <summary>The popup the bound buttons open and close.</summary>
    public Popup? popup;

    private PopupController Controller =>
        Engine.Find(SceneNames.PopupController)?.GetComponent<PopupController>()
        ?? throw new InvalidOperationException($"{Object.Path}: no PopupController on a scene object named '{SceneNames.PopupController}'");

    private Popup Target => popup ?? throw new InvalidOperationException($"{Object.Path}: PopupOpener has no popup set");

    public void Open() => Controller.ShowPopup(Target);

    public void Close() => Controller.HidePopup(Target, false);
}
