namespace Nestward.Menu;

/// <summary>A source that can drive the main menu's scroll value while it holds control.</summary>
public interface IMenuScrollNotificator
{
    MainMenuScrollObserverable.NotificatorTypes type { get; }
    void OnGetControl(float value, int destination);
    void OnLoseControl();
}
