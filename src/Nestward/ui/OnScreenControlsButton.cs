using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// The settings panel's "On-screen controls" switch: each press steps automatic → always →
/// never; its children named after the modes are the labels, the current one shown.
/// </summary>
public sealed class OnScreenControlsButton : Behaviour
{
    private DesktopSettings? settings;

    protected override void Start()
    {
        settings = DesktopSettings.Of(Engine);
        GetComponent<Button>()?.OnClick.Add(Step);
        Subscribe(settings.changed, Show);
        Show();
    }

    public void Step()
    {
        if (settings == null) return;
        settings.OnScreenControls = (DesktopSettings.OnScreenControlsMode)(((int)settings.OnScreenControls + 1) % 3);
    }

    private void Show()
    {
        if (settings == null) return;
        var current = settings.OnScreenControls.ToString();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            child.SetActive(child.Name == current);
        }
    }
}
