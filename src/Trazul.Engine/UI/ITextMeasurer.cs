using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>Measures text for layout; the window back end measures real glyphs, headless runs use fixed advances.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of one line of text (no line breaks) at a line size of <paramref name="size"/> pixels.</summary>
    float LineWidth(Font? font, ReadOnlySpan<char> line, float size);

    /// <summary>The distance in pixels between the tops of two lines.</summary>
    float LineHeight(Font? font, float size);
}
