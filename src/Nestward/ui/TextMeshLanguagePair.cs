/*
 * Ties a language to the text and position TextMeshLanguageSelector applies; the first match wins.
 */
using Nestward.Progress;

namespace Nestward.UI;

public sealed class TextMeshLanguagePair
{
    public LanguageCode language;
    public TextMeshParameters parameters = new();
}
