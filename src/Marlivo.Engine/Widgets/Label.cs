namespace Marlivo.Engine.Widgets;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Text over the object's rect: alignment, word wrapping, shrink to fit down to a minimum size, line spacing.
/// The laid-out lines are cached and computed again only when the text, a setting or the rect size changes.
/// </summary>
public sealed class Label : Graphic, ITextSource
{
    private struct Line
    {
        public int Start, Length;
        public float Width;
    }

    private string _text = "";
    private float _fontSize = 48;
    private float _minFontSize = 18;
    private bool _wrap = true;
    private bool _shrink;
    private float _lineSpacing = 1.15f;
    private Line[] _lines = new Line[4];
    private int _lineCount;
    private bool _dirty = true;
    private float _laidWidth = -1, _laidHeight = -1;
    private ITextMeasurer? _laidWith;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text)) return;
            if (value != _text) _dirty = true;
            _text = value;
        }
    }

    /// <summary>Glyph size in canvas units (the largest size when shrinking).</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>Smallest size shrink to fit may use; text that still does not fit overflows.</summary>
    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, value); }

    /// <summary>Break lines at spaces to stay within the rect's width.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    /// <summary>Lower the size (not below <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool ShrinkToFit { get => _shrink; set => Set(ref _shrink, value); }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;
    public FontWeight Weight { get => _weight; set => Set(ref _weight, value); }
    private FontWeight _weight;

    /// <summary>The size used by the last layout (smaller than <see cref="FontSize"/> after shrinking).</summary>
    public float ResolvedFontSize { get; private set; }

    /// <summary>Lines of the last layout.</summary>
    public int LineCount => _lineCount;

    /// <summary>The text of a laid-out line.</summary>
    public ReadOnlySpan<char> GetLine(int index) => _text.AsSpan(_lines[index].Start, _lines[index].Length);

    /// <summary>Height of the laid-out text block.</summary>
    public float TextHeight => BlockHeight(_lineCount, ResolvedFontSize);

    /// <summary>Lays out now against the current rect (tests, content-sized parents).</summary>
    public void EnsureLayout(ITextMeasurer measurer)
    {
        var size = Transform.Rect.Size;
        if (!_dirty && size.X == _laidWidth && size.Y == _laidHeight && ReferenceEquals(measurer, _laidWith)) return;
        _laidWidth = size.X;
        _laidHeight = size.Y;
        _laidWith = measurer;
        _dirty = false;
        Layout(measurer, size.X, size.Y);
    }

    protected internal override void Draw(WidgetContext ctx)
    {
        if (_text.Length == 0) return;
        EnsureLayout(ctx.Runtime.TextMeasurer);
        var color = DrawColor(ctx);
        if (color.A == 0 || _lineCount == 0) return;
        var t = Transform;
        var width = t.Rect.Width;
        var size = ResolvedFontSize;
        var step = size * _lineSpacing;
        var block = TextHeight;
        var y = VerticalAlignment switch
        {
            VerticalAlign.Top => 0f,
            VerticalAlign.Bottom => t.Rect.Height - block,
            _ => (t.Rect.Height - block) / 2,
        };
        for (var i = 0; i < _lineCount; i++, y += step)
        {
            ref readonly var line = ref _lines[i];
            var x = Alignment switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => width - line.Width,
                _ => (width - line.Width) / 2,
            };
            ctx.Text(t, _text, line.Start, line.Length, size, new RectF(x, y, line.Width, size), color, Weight);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    private float BlockHeight(int lines, float size) => lines == 0 ? 0 : size + (lines - 1) * size * _lineSpacing;

    private void Layout(ITextMeasurer m, float width, float height)
    {
        var max = MathF.Max(1, _fontSize);
        if (!_shrink || Fits(m, max, width, height))
        {
            ResolvedFontSize = max;
            Break(m, max, width);
            return;
        }
        // Largest whole size that fits, by bisection between the minimum and the nominal size.
        var lo = MathF.Max(1, MathF.Min(_minFontSize, max));
        if (!Fits(m, lo, width, height))
        {
            ResolvedFontSize = lo;
            Break(m, lo, width);
            return;
        }
        float hi = max;
        while (hi - lo > 0.5f)
        {
            var mid = MathF.Floor((lo + hi) / 2);
            if (mid <= lo) break;
            if (Fits(m, mid, width, height)) lo = mid;
            else hi = mid;
        }
        ResolvedFontSize = lo;
        Break(m, lo, width);
    }

    private bool Fits(ITextMeasurer m, float size, float width, float height)
    {
        var widest = Break(m, size, width);
        return widest <= width + 0.01f && BlockHeight(_lineCount, size) <= height + 0.01f;
    }

    /// <summary>Fills the line table for a size; returns the widest line.</summary>
    private float Break(ITextMeasurer m, float size, float width)
    {
        _lineCount = 0;
        var text = _text.AsSpan();
        var widest = 0f;
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var nl = text[paragraphStart..].IndexOf('\n');
            var end = nl < 0 ? text.Length : paragraphStart + nl;
            var contentEnd = end > paragraphStart && text[end - 1] == '\r' ? end - 1 : end;
            if (_wrap) widest = MathF.Max(widest, WrapParagraph(m, size, width, paragraphStart, contentEnd));
            else widest = MathF.Max(widest, AddLine(m, size, paragraphStart, contentEnd));
            if (nl < 0) break;
            paragraphStart = end + 1;
        }
        return widest;
    }

    private float WrapParagraph(ITextMeasurer m, float size, float width, int start, int end)
    {
        var text = _text.AsSpan();
        var widest = 0f;
        var lineStart = start;
        while (true)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end)
            {
                // An empty paragraph still takes a line; trailing spaces after a break do not.
                if (lineStart == start || _lineCount == 0) AddLine(m, size, lineStart, lineStart);
                return widest;
            }
            var lineEnd = -1;
            var cursor = lineStart;
            while (cursor < end)
            {
                var space = text[cursor..end].IndexOf(' ');
                var wordEnd = space < 0 ? end : cursor + space;
                if (m.Measure(text[lineStart..wordEnd], size, Weight).X > width && lineEnd >= 0) break;
                lineEnd = wordEnd;
                cursor = wordEnd;
                while (cursor < end && text[cursor] == ' ') cursor++;
            }
            widest = MathF.Max(widest, AddLine(m, size, lineStart, lineEnd));
            if (cursor >= end) return widest;
            lineStart = cursor;
        }
    }

    private float AddLine(ITextMeasurer m, float size, int start, int end)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        var w = end > start ? m.Measure(_text.AsSpan(start, end - start), size, Weight).X : 0f;
        _lines[_lineCount++] = new Line { Start = start, Length = end - start, Width = w };
        return w;
    }
}
