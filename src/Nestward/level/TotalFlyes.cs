using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>Writes the flies earned over the chamber into its child "Quantity" once, when it starts.</summary>
public sealed class TotalFlyes : Behaviour
{
    public const string QuantityName = "Quantity";

    protected override void Start()
    {
        var text = Object.FindChild(QuantityName)?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{Object.Path}: TotalFlyes needs a child '{QuantityName}' with a Text");
        text.Value = GameState.Instance.TotalFlyes.ToString(CultureInfo.InvariantCulture);
    }
}
