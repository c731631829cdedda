namespace Nestward.Platform.Core;

/// <summary>A stored object template named in content; instantiate it through the engine.</summary>
public sealed class ObjectTemplate(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}
