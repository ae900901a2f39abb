namespace Marlivo.App.UI;

/// <summary>
/// Places objects one after another along one axis of their parent when a scene is built: each goes after the one
/// before it, past a gap, so changing one size moves everything after it and nothing else. A column runs down from
/// its anchor (<see cref="Anchor.Top"/>, <see cref="Anchor.TopLeft"/>, <see cref="Anchor.TopRight"/>), a row runs
/// right from it (<see cref="Anchor.Left"/>, <see cref="Anchor.TopLeft"/>...). Objects keep the stack's anchor as
/// their own, so the screens look as they always did when the canvas scales.
/// Screens are fixed 1080 x 1920 surfaces, so placing once is enough; lists whose rows come and go use the engine's
/// <see cref="VerticalLayout"/> instead.
/// </summary>
public sealed class Lineup
{
    private readonly bool _horizontal;
    private readonly Vector2 _anchor;
    private readonly float _spacing;
    private bool _empty;

    private Lineup(bool horizontal, Vector2 anchor, float start, float spacing, bool empty)
    {
        _horizontal = horizontal;
        _anchor = anchor;
        _spacing = spacing;
        End = start;
        _empty = empty;
    }

    /// <summary>Top to bottom from <paramref name="top"/>, <paramref name="spacing"/> between objects unless a gap is given.</summary>
    public static Lineup Column(float top = 0, float spacing = 0, Vector2? anchor = null)
        => new(false, anchor ?? Anchor.Top, top, spacing, true);

    /// <summary>Left to right from <paramref name="left"/>, <paramref name="spacing"/> between objects unless a gap is given.</summary>
    public static Lineup Row(float left = 0, float spacing = 0, Vector2? anchor = null)
        => new(true, anchor ?? Anchor.Left, left, spacing, true);

    /// <summary>Where the next object would start (after the gap): the far edge of the last one.</summary>
    public float End { get; private set; }

    /// <summary>Where the last object placed starts along the stack.</summary>
    public float LastStart { get; private set; }

    /// <summary>
    /// Places <paramref name="obj"/> next, <paramref name="gap"/> after the last one (the stack's spacing when not
    /// given; nothing before the first), <paramref name="across"/> from the anchor on the other axis.
    /// </summary>
    public SceneObject Add(SceneObject obj, Vector2 size, float? gap = null, float across = 0)
    {
        Put(obj.Transform, size, gap, across);
        return obj;
    }

    /// <inheritdoc cref="Add(SceneObject, Vector2, float?, float)"/>
    public T Add<T>(T component, Vector2 size, float? gap = null, float across = 0) where T : Component
    {
        Put(component.Transform, size, gap, across);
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
    public Lineup Fork() => new(_horizontal, _anchor, End, _spacing, _empty) { LastStart = LastStart };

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
        t.Place(_anchor, _horizontal ? new Vector2(LastStart, across) : new Vector2(across, LastStart), size);
        End = MathF.Max(End, LastStart + (_horizontal ? size.X : size.Y));
    }

    private void Put(RectTransform t, Vector2 size, float? gap, float across)
    {
        var start = End + (gap ?? (_empty ? 0 : _spacing));
        t.Place(_anchor, _horizontal ? new Vector2(start, across) : new Vector2(across, start), size);
        LastStart = start;
        End = start + (_horizontal ? size.X : size.Y);
        _empty = false;
    }
}
