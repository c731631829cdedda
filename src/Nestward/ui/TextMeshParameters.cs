using System.Numerics;

namespace Nestward.UI;

public sealed class TextMeshParameters
{
    public string text = "";
    /// <summary>World position of the text in this language.</summary>
    public Vector3 position;
}
