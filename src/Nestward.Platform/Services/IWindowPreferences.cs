namespace Nestward.Platform.Services;

/// <summary>
/// Where a desktop host remembers window settings between runs. The game registers one in
/// <c>engine.Services</c> backed by its preferences store; without one nothing is remembered.
/// </summary>
public interface IWindowPreferences
{
    bool FullScreen { get; set; }
}
