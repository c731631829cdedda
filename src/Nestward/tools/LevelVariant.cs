namespace Nestward.Tools;

/// <summary>
/// The level as the audit plays it: whole, or with one required object (or the interchangeable
/// group) taken out or frozen. Indices point into the level's <see cref="Level.LevelRequirements"/>.
/// </summary>
public sealed record LevelVariant(int Required = -1, bool OneOf = false)
{
    public static readonly LevelVariant Whole = new();
    public bool IsWhole => Required < 0 && !OneOf;
}
