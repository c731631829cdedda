namespace Nestward.Platform.Rendering;

/// <summary>How wide a line of text is in a font at a size (the line height, in pixels).</summary>
public interface ITextMeasure
{
    float Width(Font font, string line, float size);
}
