namespace Nestward.Platform.Core;

/// <summary>
/// A reference field the content must set (an object, a transform, a component elsewhere in the
/// scene): left unset, or pointing at nothing, it is a content error naming the file and line.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RequiredAttribute : Attribute
{
}
