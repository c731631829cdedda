namespace Nestward.Input;

/// <summary>
/// How the player last steered, kept for the run across level loads: a player on the keyboard
/// starts the next level with the on-screen buttons already out of the way, where each level
/// used to show them again until the first key.
/// </summary>
public sealed class SteeringMemory
{
    public bool UsingKeys { get; set; }
}
