using System.Diagnostics;

namespace Marlivo.Engine;

/// <summary>Measures text for layout (wrapping, shrink to fit) in the host's font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>In one face of the font (bold runs wider); a host with a single face measures every weight alike.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, Drawing.FontWeight weight) => Measure(text, fontSize);
}

/// <summary>Headless measurement: an average glyph width, good enough for layout without a font renderer.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
