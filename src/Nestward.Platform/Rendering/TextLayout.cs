using System.Text;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Where a text's lines break and how much room the block takes. Backends draw with their own
/// glyph widths but break lines here, so a layout measured headless (with <see cref="ITextMeasure"/>)
/// is the layout the window draws.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Splits a text into its lines: at each new line, and with a wrap width above zero at the
    /// last space that keeps a line within it (a single word wider than the width keeps a line of
    /// its own). <paramref name="width"/> measures a line at the size being laid out.
    /// </summary>
    public static void BreakLines(string text, float wrapWidth, Func<string, float> width, List<string> lines)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0) { lines.Add(paragraph); continue; }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && width(candidate) > wrapWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            lines.Add(line.ToString());
        }
    }

    /// <summary>The height of a block of lines at a size and line spacing, as backends place them.</summary>
    public static float BlockHeight(int lineCount, float size, float lineSpacing) =>
        size + size * (lineSpacing <= 0 ? 1 : lineSpacing) * (lineCount - 1);

    /// <summary>
    /// The size a shrink-to-fit layout is drawn at: the asked size, or smaller so the widest line
    /// fits the width (glyph widths scale with the size, so one ratio lands on it).
    /// </summary>
    public static float FittedSize(float size, float widest, float width) => widest > width && widest > 0 ? size * width / widest : size;

    /// <summary>The block one text takes when drawn with <paramref name="layout"/>: its widest line, its height, the size drawn and the lines.</summary>
    public static TextBlock Measure(ITextMeasure measure, Font font, string text, in TextDraw layout)
    {
        float size = layout.Size;
        var lines = new List<string>();
        bool fit = layout.ShrinkToFit && layout.Area.Width > 0;
        float wrap = layout.Wrap && !fit && layout.Area.Width > 0 ? layout.Area.Width : 0;
        BreakLines(text, wrap, s => measure.Width(font, s, size), lines);
        float widest = Widest(measure, font, lines, size);
        if (fit)
        {
            float fitted = FittedSize(size, widest, layout.Area.Width);
            if (fitted != size) { widest = widest * fitted / size; size = fitted; }
        }
        return new TextBlock(widest, BlockHeight(lines.Count, size, layout.LineSpacing), size, lines);
    }

    private static float Widest(ITextMeasure measure, Font font, List<string> lines, float size)
    {
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, measure.Width(font, l, size));
        return widest;
    }
}

/// <summary>A laid-out text: its widest line and block height in pixels, the size drawn and its lines.</summary>
public sealed record TextBlock(float Width, float Height, float Size, IReadOnlyList<string> Lines);
