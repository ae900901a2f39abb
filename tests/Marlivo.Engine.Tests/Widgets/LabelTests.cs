/*
 * Checks how a label breaks, shrinks and caches its text, without a host or a real font. Make
 * builds a label and sets its rectangle directly, then EnsureLayout is called with a measurer
 * whose widths can be worked out by hand. Lines, ResolvedFontSize and the measurer's call count
 * are read only after that call.
 */
namespace Marlivo.Engine.Tests.Widgets;

public class LabelTests
{
    /// <summary>Every char is half the font size wide; counts calls.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls;
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
        {
            Calls++;
            // At size 20 a char is 10 wide, so seven chars take 70.
            return new Vector2(text.Length * fontSize * 0.5f, fontSize);
        }
    }

    private static Label Make(string text, float width, float height, Action<Label>? configure = null)
    {
        var obj = new SceneObject("Text");
        var label = obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = 20;
            configure?.Invoke(l);
        });
        obj.Transform.Rect = new RectF(0, 0, width, height);
        return label;
    }

    private static string[] Lines(Label l) => Enumerable.Range(0, l.LineCount).Select(i => l.GetLine(i).ToString()).ToArray();

    /// <summary>
    /// "aaa bbb" is exactly 70 wide: it fits at 70 and breaks at 69. An empty line between newlines
    /// is kept, and a word wider than the box overflows whole instead of being split.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 70, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 69, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaa\n\nbbb", 500, new[] { "aaa", "", "bbb" })]
    [InlineData("longword x", 20, new[] { "longword", "x" })]
    public void Wrap_BreaksAtSpacesAndNewlines(string text, float width, string[] expected)
    {
        var label = Make(text, width, 1000);
        label.EnsureLayout(new CountingMeasurer());
        Assert.Equal(expected, Lines(label));
    }

    /// <summary>
    /// The text has 9 chars, so its width is 4.5 times the size. At 40 it needs 180; a width of 90
    /// allows exactly 20; a width of 10 would need about 2.2, so the minimum of 12 wins although it
    /// overflows.
    /// </summary>
    [Theory]
    [InlineData("Olá, você", 1000, 100, 40)]
    [InlineData("Olá, você", 90, 100, 20)]
    [InlineData("Olá, você", 10, 10, 12)]
    public void ShrinkToFit_TakesTheLargestSizeThatFits_NotBelowTheMinimum(string text, float width, float height, float expectedSize)
    {
        var label = Make(text, width, height, l =>
        {
            l.FontSize = 40;
            l.MinFontSize = 12;
            l.ShrinkToFit = true;
            l.Wrap = false;
        });
        label.EnsureLayout(new CountingMeasurer());
        Assert.Equal(expectedSize, label.ResolvedFontSize);
    }

    [Fact]
    public void Layout_IsCached_UntilTextSettingOrRectChanges()
    {
        var m = new CountingMeasurer();
        var label = Make("uma frase curta", 100, 100);
        label.EnsureLayout(m);
        var first = m.Calls;
        // A new string object with the same chars must not cause a new layout: text is compared by
        // value.
        label.Text = new string("uma frase curta".ToCharArray());
        label.EnsureLayout(m);
        Assert.Equal(first, m.Calls);

        label.Text = "outra frase";
        label.EnsureLayout(m);
        Assert.True(m.Calls > first);
        var second = m.Calls;
        label.Transform.Rect = new RectF(0, 0, 200, 100);
        label.EnsureLayout(m);
        Assert.True(m.Calls > second);
    }
}
