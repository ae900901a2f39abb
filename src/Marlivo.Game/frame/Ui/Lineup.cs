namespace Marlivo.App.UI;

/// <summary>
/// Places objects one after another along one axis of their parent when a scene is built: each goes after the one
/// before it, past a gap, so changing one size moves everything after it and nothing else. A column runs down from
/// its anchor (<see cref="Anchor.Top"/>, <see cref="Anchor.TopLeft"/>, <see cref="Anchor.TopRight"/>), a row runs
/// right from it (<see cref="Anchor.Left"/>, <see cref="Anchor.TopLeft"/>...); <see cref="ColumnUp"/> and
/// <see cref="RowLeft"/> run the other way, from a bottom or right anchor (pieces pinned to a bottom edge or a right
/// corner). Objects keep the stack's anchor as their own, so the screens look as they always did when the canvas scales.
/// Screens are fixed 1080 x 1920 surfaces, so placing once is enough; lists whose rows come and go use the engine's
/// <see cref="VerticalLayout"/> instead.
/// </summary>
public sealed class Lineup
{
    private readonly bool _horizontal;
    private readonly Vector2 _anchor;
    private readonly float _spacing;
    // -1 when the stack runs up or left: its offsets from a bottom or right anchor are negative.
    private readonly float _direction;
    private bool _empty;

    private Lineup(bool horizontal, float direction, Vector2 anchor, float start, float spacing, bool empty)
    {
        _horizontal = horizontal;
        _direction = direction;
        _anchor = anchor;
        _spacing = spacing;
        End = start;
        _empty = empty;
    }

    /// <summary>Top to bottom from <paramref name="top"/>, <paramref name="spacing"/> between objects unless a gap is given.</summary>
    public static Lineup Column(float top = 0, float spacing = 0, Vector2? anchor = null)
        => new(false, 1, anchor ?? Anchor.Top, top, spacing, true);

    /// <summary>Left to right from <paramref name="left"/>, <paramref name="spacing"/> between objects unless a gap is given.</summary>
    public static Lineup Row(float left = 0, float spacing = 0, Vector2? anchor = null)
        => new(true, 1, anchor ?? Anchor.Left, left, spacing, true);

    /// <summary>
    /// Bottom to top, <paramref name="bottom"/> above the anchor (<see cref="Anchor.Bottom"/>, <see cref="Anchor.BottomLeft"/>...);
    /// lengths and gaps count upwards, across offsets as in <see cref="Column"/>.
    /// </summary>
    public static Lineup ColumnUp(float bottom = 0, float spacing = 0, Vector2? anchor = null)
        => new(false, -1, anchor ?? Anchor.Bottom, bottom, spacing, true);

    /// <summary>
    /// Right to left, <paramref name="right"/> in from the anchor (<see cref="Anchor.Right"/>, <see cref="Anchor.TopRight"/>...);
    /// lengths and gaps count leftwards, across offsets as in <see cref="Row"/>.
    /// </summary>
    public static Lineup RowLeft(float right = 0, float spacing = 0, Vector2? anchor = null)
        => new(true, -1, anchor ?? Anchor.Right, right, spacing, true);

    /// <summary>
    /// Where the next object would start (after the gap): the far edge of the last one, as a distance from the anchor
    /// along the stack's own direction.
    /// </summary>
    public float End { get; private set; }

    /// <summary>Where the last object placed starts along the stack.</summary>
    public float LastStart { get; private set; }

    /// <summary>
    /// Places <paramref name="obj"/> next, <paramref name="gap"/> after the last one (the stack's spacing when not
    /// given; nothing before the first), <paramref name="across"/> from the anchor on the other axis.
    /// <paramref name="anchor"/> keeps an object's own anchor when it differs from the stack's only across it (a
    /// <see cref="Anchor.TopLeft"/> title in a <see cref="Anchor.Top"/> column).
    /// </summary>
    public SceneObject Add(SceneObject obj, Vector2 size, float? gap = null, float across = 0, Vector2? anchor = null)
    {
        Put(obj.Transform, size, gap, across, anchor);
        return obj;
    }

    /// <inheritdoc cref="Add(SceneObject, Vector2, float?, float, Vector2?)"/>
    public T Add<T>(T component, Vector2 size, float? gap = null, float across = 0, Vector2? anchor = null) where T : Component
    {
        Put(component.Transform, size, gap, across, anchor);
        return component;
    }

    /// <summary>
    /// Places <paramref name="obj"/> where the last object starts, <paramref name="across"/> from the anchor: the second
    /// of a pair side by side. The stack goes on after the longer of the two.
    /// </summary>
    public SceneObject Beside(SceneObject obj, Vector2 size, float across)
    {
        PutBeside(obj.Transform, size, across);
        return obj;
    }

    /// <inheritdoc cref="Beside(SceneObject, Vector2, float)"/>
    public T Beside<T>(T component, Vector2 size, float across) where T : Component
    {
        PutBeside(component.Transform, size, across);
        return component;
    }

    /// <summary>Leaves <paramref name="length"/> empty before the next object.</summary>
    public Lineup Skip(float length)
    {
        End += length;
        return this;
    }

    /// <summary>
    /// A stack that starts where this one is now: the start of an alternative (of several objects shown one at a
    /// time in the same place). <see cref="After"/> brings this stack past the alternatives.
    /// </summary>
    public Lineup Fork() => new(_horizontal, _direction, _anchor, End, _spacing, _empty) { LastStart = LastStart };

    /// <summary>Goes on after the furthest of <paramref name="forks"/>, so nothing later overlaps any of them.</summary>
    public Lineup After(params Lineup[] forks)
    {
        foreach (var fork in forks)
        {
            End = MathF.Max(End, fork.End);
            _empty &= fork._empty;
        }
        return this;
    }

    private void PutBeside(RectTransform t, Vector2 size, float across)
    {
        if (_empty) throw new InvalidOperationException("nothing placed yet to go beside");
        t.Place(_anchor, Position(LastStart, across), size);
        End = MathF.Max(End, LastStart + (_horizontal ? size.X : size.Y));
    }

    private void Put(RectTransform t, Vector2 size, float? gap, float across, Vector2? anchor)
    {
        var own = anchor ?? _anchor;
        if ((_horizontal ? own.X != _anchor.X : own.Y != _anchor.Y))
            throw new ArgumentException("an object's own anchor must sit on the stack's edge", nameof(anchor));
        var start = End + (gap ?? (_empty ? 0 : _spacing));
        t.Place(own, Position(start, across), size);
        LastStart = start;
        End = start + (_horizontal ? size.X : size.Y);
        _empty = false;
    }

    private Vector2 Position(float along, float across)
        => _horizontal ? new Vector2(_direction * along, across) : new Vector2(across, _direction * along);
}
