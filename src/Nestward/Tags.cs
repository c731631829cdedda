namespace Nestward;

/// <summary>
/// The tags content may give an object (content/settings.yaml lists the same, and a test holds
/// the two lists to each other). Code compares and finds tags only through these.
/// </summary>
public static class Tags
{
    public const string Bug = "Bug";
    public const string Home = "Home";
    /// <summary>Anything that kills the bug at a touch.</summary>
    public const string Death = "Death";
    public const string Floor = "Floor";
    public const string Ceiling = "Ceiling";
    public const string Cupboard = "Cupboard";
    public const string Book = "Book";
    public const string Cookie = "Cookie";
    public const string Vase = "Vase";
    public const string Flower = "Flower";
    public const string Fish = "Fish";
    /// <summary>Where a cactus throws what lands on it.</summary>
    public const string CactusAim = "CactusAim";
    public const string AppleFromHome = "AppleFromHome";
    public const string BedBack = "BedBack";
    /// <summary>What the finger passes through.</summary>
    public const string NotCollidesWithFinger = "NotCollidesWithFinger";
    /// <summary>An interface control a press on which never starts a drag of the view.</summary>
    public const string DontStartDragOnControl = "DontStartDragOnControl";
    /// <summary>A zone that pulls the level camera while the bug is in it.</summary>
    public const string ViewTranslationStrategy = "ViewTranslationStrategy";
    public const string GestureTriggerLvl7 = "GestureTriggerLvl7";
    public const string GestureTriggerLvl24 = "GestureTriggerLvl24";
    public const string MainCamera = "MainCamera";

    /// <summary>Every tag above, in the order settings.yaml lists them.</summary>
    public static readonly string[] All =
    {
        Bug, Home, Death, Floor, Ceiling, Cupboard, Book, Cookie, Vase, Flower, Fish, CactusAim, AppleFromHome,
        BedBack, NotCollidesWithFinger, DontStartDragOnControl, ViewTranslationStrategy, GestureTriggerLvl7,
        GestureTriggerLvl24, MainCamera,
    };
}
