namespace Marlivo.Game.Spinner;

/// <summary>Places its active children (but those whose layout element ignores layout) in rows of <see cref="Columns"/> cells, from the top, centred across.</summary>
public sealed class ChildGrid : Widget
{
    public int Columns = 2;
    public Vector2 CellSize = new(400, 160);
    public Vector2 Spacing = new(24, 24);
    /// <summary>Space kept free above the first row.</summary>
    public float Top;

    protected override void ArrangeChildren(WidgetContext ctx)
    {
        var width = Transform.Rect.Width;
        var rowWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        var left = (width - rowWidth) / 2;
        var i = 0;
        foreach (var child in Object.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            var position = new Vector2(left + i % Columns * (CellSize.X + Spacing.X), Top + i / Columns * (CellSize.Y + Spacing.Y));
            child.Transform.Place(Vector2.Zero, position, CellSize);
            i++;
        }
    }
}
