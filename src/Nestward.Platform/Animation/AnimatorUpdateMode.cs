namespace Nestward.Platform.Animation;

/// <summary>Which clock a state machine follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops at time scale 0.</summary>
    Scaled,
    /// <summary>Real time: runs on while the game is paused (popups, menus).</summary>
    Unscaled,
}
