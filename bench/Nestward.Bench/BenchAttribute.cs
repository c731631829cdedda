namespace Nestward.Bench;

/// <summary>
/// Marks a static <c>Run(string[] args)</c> method as a benchmark reachable by name:
/// <c>dotnet run -c Release --project bench/Nestward.Bench -- NAME [args]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchAttribute(string name, string description) : Attribute
{
    public string Name { get; } = name;
    public string Description { get; } = description;
}
