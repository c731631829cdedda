namespace Nestward.Platform.Core;

/// <summary>
/// A component that cannot work without another on its own object says so here; a scene that
/// builds it without one is a content error naming the file and line, found when the scene loads.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsAttribute : Attribute
{
    public NeedsAttribute(Type component)
    {
        if (!typeof(Component).IsAssignableFrom(component) && !component.IsInterface)
            throw new ArgumentException($"{component.Name} is not a component", nameof(component));
        Component = component;
    }

    public Type Component { get; }
}
