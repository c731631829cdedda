using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Props;

/// <summary>
/// Tiles a room picture (a wall, a floor, a wainscot) across a span when the level starts,
/// instead of rows of copies typed out in the scene: ceil((EndUnit - StartUnit) / SpriteWidth)
/// copies of <see cref="RoomSprite"/>, the first centred half a width after
/// <see cref="StartUnit"/>. The copies become children of this object, so a group can be
/// moved or hidden as one; their x is placed in world units all the same.
/// </summary>
public sealed class BackgroundCreator : Behaviour
{
    public ObjectTemplate? RoomSprite;
    /// <summary>Where the covered span begins and ends, world x.</summary>
    public float StartUnit, EndUnit;
    /// <summary>Place the copies at this object's y plus <see cref="SpriteY"/>, not at the template's own y.</summary>
    public bool UseY;
    public float SpriteY;

    private float spriteWidth = 1f;

    /// <summary>
    /// The width of one picture, world units. Zero or less cannot tile anything (taken as it
    /// stands, it would ask for billions of copies), so it is refused.
    /// </summary>
    [SceneField]
    public float SpriteWidth
    {
        get => spriteWidth;
        set => spriteWidth = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentException($"must be a width above 0 in world units, not {value}");
    }

    /// <summary>More copies than this is a mistake in the span or the width, not a room.</summary>
    public const int MaxCopies = 10000;

    /// <summary>How many pictures cover the span; none for an empty or reversed span.</summary>
    public double Count => EndUnit > StartUnit ? Math.Ceiling(((double)EndUnit - StartUnit) / spriteWidth) : 0;

    protected override void Start()
    {
        if (RoomSprite == null) throw new InvalidOperationException($"{Object.Path}: BackgroundCreator needs a 'room_sprite' template");
        double count = Count;
        if (count > MaxCopies)
            throw new InvalidOperationException($"{Object.Path}: BackgroundCreator would make {count} copies for a span of {EndUnit - StartUnit} and a width of {spriteWidth}; at most {MaxCopies}");
        for (int i = 0; i < count; i++)
        {
            var copy = Engine.Instantiate(RoomSprite.Name, Transform);
            // The template's own position is where it would stand on its own, in world units.
            var own = copy.Transform.LocalPosition;
            float x = StartUnit + spriteWidth * i + spriteWidth * 0.5f;
            float y = UseY ? Transform.Position.Y + SpriteY : own.Y;
            copy.Transform.Position = new System.Numerics.Vector3(x, y, own.Z);
        }
    }
}
