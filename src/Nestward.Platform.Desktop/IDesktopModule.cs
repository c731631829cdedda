namespace Nestward.Platform.Desktop;

/// <summary>
/// A piece of the desktop backend that lives with the window (audio output, for one): it is
/// opened after the window, ticked once per frame after the engine's frame, and closed before
/// the window closes so it can free native resources while they still exist.
/// </summary>
public interface IDesktopModule
{
    void OnWindowOpened(Core.Engine engine);
    void OnFrameEnd(Core.Engine engine);
    void OnWindowClosing(Core.Engine engine);
}
