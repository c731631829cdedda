namespace Nestward.Menu;

/// <summary>A display of the main menu's scroll value (in doors) and the door it is heading for.</summary>
public interface IMenuScrollObserver
{
    void OnMenuScroll(float value, int destination);
}
