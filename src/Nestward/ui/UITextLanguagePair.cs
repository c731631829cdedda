/*
 * Ties a language to its UI text, given inline or filled by UITextLanguageSelector from the text
 * table.
 */
using Nestward.Progress;

namespace Nestward.UI;

public sealed class UITextLanguagePair
{
    public LanguageCode language;
    public UITextParameters parameters = new();
}
