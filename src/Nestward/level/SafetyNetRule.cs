using System.Numerics;

namespace Nestward.Level;

/// <summary>
/// When a player looks stuck: the bug alive outside the home, and eight seconds of the player
/// steering while the bug stays within half a unit of one place. A bug wedged or trapped where
/// no move frees it then shows how to restart, rather than leaving the player pressing keys at a
/// level that cannot go on. Only time spent steering counts: a player who lets go of the
/// controls is thinking or away, not stuck, so the clock waits and the tip goes; an open popup
/// hides it and stops the clock too.
/// </summary>
public sealed class SafetyNetRule
{
    /// <summary>Seconds the bug must stay put, with the player steering, before the tip shows.</summary>
    public const float StuckSeconds = 8f;
    /// <summary>Moving further than this from where the stretch began starts it again.</summary>
    public const float MoveTolerance = 0.5f;
    /// <summary>Seconds without any input after which the player no longer counts as steering.</summary>
    public const float IdleSeconds = 2f;

    private Vector2 anchor;
    private bool hasAnchor;
    private float still;
    private float sinceInput = float.PositiveInfinity;

    /// <summary>Whether the tip is to be shown after the latest step.</summary>
    public bool Stuck { get; private set; }

    /// <summary>Seconds of steering the bug has stayed within <see cref="MoveTolerance"/> of one place.</summary>
    public float StillSeconds => still;

    /// <summary>
    /// One frame. <paramref name="alive"/>: the bug is alive and not entering the home (false ends
    /// the stretch); <paramref name="steering"/>: a direction is held or a jump was pressed this
    /// frame; <paramref name="popupOpen"/>: a popup covers the level (the stretch waits).
    /// </summary>
    public bool Step(float seconds, Vector2 bug, bool alive, bool steering, bool popupOpen)
    {
        if (!alive)
        {
            hasAnchor = false;
            still = 0;
            return Stuck = false;
        }
        if (popupOpen) return Stuck = false;
        if (steering) sinceInput = 0;
        else sinceInput += seconds;
        bool trying = sinceInput <= IdleSeconds;
        if (!hasAnchor || Vector2.DistanceSquared(bug, anchor) > MoveTolerance * MoveTolerance)
        {
            hasAnchor = true;
            anchor = bug;
            still = 0;
        }
        else if (trying) still += seconds;
        return Stuck = still >= StuckSeconds && trying;
    }
}
