namespace Nestward.Input;

/// <summary>
/// How a pad labels its face buttons. The game binds buttons by position (south, east, west,
/// north); a family says what the player sees printed there.
/// </summary>
public enum PadFamily
{
    /// <summary>A pad of unknown make: the buttons are named by their place on the pad.</summary>
    Neutral,
    /// <summary>Letters A (south), B (east), X (west), Y (north), in green, red, blue and yellow.</summary>
    Xbox,
    /// <summary>Shapes: cross (south), circle (east), square (west), triangle (north).</summary>
    PlayStation,
    /// <summary>Letters with A and B, X and Y on the other sides: B (south), A (east), Y (west), X (north).</summary>
    Nintendo,
}
