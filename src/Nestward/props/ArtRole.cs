using Nestward.Platform.Core;

namespace Nestward.Props;

/// <summary>
/// Says what a picture is when its object cannot: art drawn on an object of its own, beside the
/// collider that makes the thing solid (a table top whose collider is a sibling), or a picture
/// that must stay plain although it sits behind the play. Holds for the picture on this object
/// and on its children.
/// </summary>
public sealed class ArtRole : Component
{
    public PlayfieldRole role = PlayfieldRole.Solid;
}
