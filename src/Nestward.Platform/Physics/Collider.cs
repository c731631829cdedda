using Nestward.Platform.Core;

namespace Nestward.Platform.Physics;

/// <summary>The base of every collider shape.</summary>
public abstract class Collider : Behaviour
{
}
