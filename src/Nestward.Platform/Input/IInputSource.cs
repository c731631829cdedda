namespace Nestward.Platform.Input;

/// <summary>Fills the input state once per frame: the desktop devices, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
