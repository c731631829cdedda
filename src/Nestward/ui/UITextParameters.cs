/*
 * Holds the string UITextLanguageSelector copies into its Text, empty until set.
 */
namespace Nestward.UI;

public sealed class UITextParameters
{
    public string text = "";
}
