/*
 * Ties a language to the sprite UIImageLanguageSelector shows; null blanks it.
 */
using Nestward.Platform.Rendering;
using Nestward.Progress;

namespace Nestward.UI;

public sealed class UIImageLanguagePair
{
    public LanguageCode language;
    public Sprite? parameters;
}
