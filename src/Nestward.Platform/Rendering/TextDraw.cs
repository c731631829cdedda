using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// How one text is laid out: the area in virtual-screen pixels (y up), the font size in pixels
/// (line height), the alignment inside the area and whether long lines wrap at the area's
/// width. An area of zero size is an anchor point: the alignment tells which point of the text
/// sits on it. Backends measure glyphs themselves, so layout stays exact per font.
/// </summary>
public struct TextDraw
{
    public Rect Area;
    public float Size;
    public TextAlignment Alignment;
    public bool Wrap;
    /// <summary>Extra space between lines as a fraction of the size (1 = single spacing).</summary>
    public float LineSpacing;
    /// <summary>Without wrapping: draw smaller (never larger) so the widest line fits the area's width.</summary>
    public bool ShrinkToFit;
}
