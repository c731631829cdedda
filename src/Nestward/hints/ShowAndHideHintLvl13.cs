using System.Numerics;

namespace Nestward.Hints;

/// <summary>
/// A mark of the attic's chain-lamp level, driven wholly by that level's scene callbacks.
/// <see cref="offset"/> is carried for the scene and not used by any rule.
/// </summary>
public sealed class ShowAndHideHintLvl13 : HintCondition
{
    public Vector2 offset;
}
