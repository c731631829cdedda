using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// What draws a hint mark. The condition on the same object pushes its state here on start and
/// on every set; a view only shows or hides, it never decides.
/// </summary>
public abstract class HintViewBase : Behaviour
{
    public abstract bool visible { set; }
}
