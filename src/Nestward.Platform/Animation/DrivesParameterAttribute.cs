namespace Nestward.Platform.Animation;

/// <summary>
/// A component that sets a parameter of the Animator on its own object names it here, with its
/// type: a scene whose animator's state machine lacks it (or has it as another type) is a content
/// error naming the file and line, found when the scene loads instead of a warning in play.
/// An object without an Animator is left to the component (some play one only where there is one).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class DrivesParameterAttribute : Attribute
{
    public DrivesParameterAttribute(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
}
