using Nestward.Platform.Input;

namespace Nestward.Input;

/// <summary>
/// The family of the connected pad, worked out again only when the reported name changes, so
/// asking every frame costs a reference comparison.
/// </summary>
public sealed class PadFamilyReader
{
    private string? name;
    private PadFamily family;

    public PadFamily Read(InputState input)
    {
        var current = input.GamepadName;
        if (!ReferenceEquals(current, name))
        {
            name = current;
            family = PadFamilies.FromName(current);
        }
        return family;
    }
}
