namespace Nestward.Props;

/// <summary>What a picture in a level is to the player, which decides how it is drawn.</summary>
public enum PlayfieldRole
{
    /// <summary>Drawn as it is: the bug, flies, room walls and floors, glows, anything of a device that is not its body.</summary>
    Plain,
    /// <summary>Furniture and decoration behind the play: recessed, no outline, no shadow.</summary>
    Backdrop,
    /// <summary>Something the bug can stand on: outlined, with a shadow.</summary>
    Solid,
    /// <summary>Something the bug stands on but cannot jump from: outlined with a sheen of stripes.</summary>
    Slick,
    /// <summary>Something that can end the level: an outline of its own, hatched in high contrast.</summary>
    Hazard,
}
