/*
 * Checks where layout groups put their children and how large they make them and themselves. Build
 * makes a group with fixed padding and spacing, fills it with children of given sizes and hangs it
 * on a canvas; a test then adjusts the children and calls RunFrame, which does the layout, before
 * any rectangle is read. Expected rectangles are relative to the parent, so the group's own
 * position of (100, 200) does not appear in them.
 */
namespace Marlivo.Engine.Tests.Widgets;

public class LayoutGroupTests
{
    /// <summary>
    /// The order is left, top, right, bottom, which leaves an inner box of 600 - 10 - 30 = 560 by
    /// 400 - 20 - 40 = 340.
    /// </summary>
    private static readonly Padding Pad = new(10, 20, 30, 40);

    /// <summary>A 600 x 400 group at (100, 200) of a canvas, padded (10, 20, 30, 40), with children of the given sizes.</summary>
    private static (SceneObject Group, SceneObject[] Children) Build<T>(HeadlessHost host, Action<T> configure, params Vector2[] sizes)
        where T : LayoutGroup, new()
    {
        var canvas = host.AddCanvas();
        var group = new SceneObject("Group");
        group.Transform.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(600, 400));
        group.Transform.Pivot = Vector2.Zero;
        group.AddComponent<T>(g =>
        {
            g.Padding = Pad;
            g.Spacing = 5;
            // Runs last, so a test can override the padding and spacing set above.
            configure(g);
        });
        var children = new SceneObject[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            children[i] = group.CreateChild("Child" + i);
            // Wherever a child was put, the group places it by its own rules.
            children[i].Transform.Place(new Vector2(1, 1), new Vector2(-7, -9), sizes[i]);
        }
        canvas.AddChild(group);
        return (group, children);
    }

    private static RectF Rect(SceneObject obj) => obj.Transform.Rect;

    private static void AssertRect(float x, float y, float w, float h, SceneObject obj)
    {
        var r = Rect(obj);
        Assert.Equal((x, y, w, h), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Vertical_StacksInsideThePadding_WithSpacing_SkippingInactiveAndIgnoredChildren()
    {
        using var host = new HeadlessHost();
        var (_, c) = Build<VerticalLayout>(host, _ => { }, new(100, 50), new(300, 70), new(80, 10), new(200, 60));
        c[1].SetActive(false);
        c[2].AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        // A centred pivot must not shift the result: the group places the child's top-left corner
        // whatever its pivot.
        c[3].Transform.Pivot = new Vector2(0.5f);
        host.RunFrame();

        AssertRect(10, 20, 100, 50, c[0]);
        // 20 + 50 + 5 = 75: the two skipped children take up neither room nor spacing.
        AssertRect(10, 75, 200, 60, c[3]);
        // The ignored child keeps its own placement: bottom-right corner, offset by (-7, -9).
        AssertRect(600 - 7 - 80, 400 - 9 - 10, 80, 10, c[2]);
    }

    [Theory]
    // vertical: content 115 high; inner box 560 x 340 at (10, 20)
    [InlineData(false, LayoutAlignment.UpperLeft, 10, 20)]
    [InlineData(false, LayoutAlignment.UpperCenter, 240, 20)]
    [InlineData(false, LayoutAlignment.MiddleCenter, 240, 132.5f)]
    [InlineData(false, LayoutAlignment.LowerRight, 470, 245)]
    [InlineData(false, LayoutAlignment.MiddleLeft, 10, 132.5f)]
    // horizontal: content 305 wide
    [InlineData(true, LayoutAlignment.UpperLeft, 10, 20)]
    [InlineData(true, LayoutAlignment.UpperRight, 265, 20)]
    [InlineData(true, LayoutAlignment.MiddleCenter, 137.5f, 165)]
    [InlineData(true, LayoutAlignment.LowerCenter, 137.5f, 310)]
    public void Alignment_PlacesTheBlockOfChildrenInTheInnerBox(bool horizontal, LayoutAlignment alignment, float x, float y)
    {
        using var host = new HeadlessHost();
        var sizes = new Vector2[] { new(100, 50), new(200, 60) };
        var c = horizontal
            ? Build<HorizontalLayout>(host, g => g.ChildAlignment = alignment, sizes).Children
            : Build<VerticalLayout>(host, g => g.ChildAlignment = alignment, sizes).Children;
        host.RunFrame();

        Assert.Equal((x, y), (Rect(c[0]).X, Rect(c[0]).Y));
        // The second child follows by the first one's size plus 5 along the main axis. Across it,
        // the shift is the size difference times the factor: vertical MiddleCenter gives 240 +
        // (100 - 200) * 0.5 = 190, which is 10 + (560 - 200) / 2. CrossFactor relies on the
        // alignments being numbered in rows of three, so integer division by 3 gives the row and
        // the remainder the column.
        var second = horizontal ? (x + 105, Rect(c[0]).Y + (50 - 60) * CrossFactor(alignment, horizontal)) : (Rect(c[0]).X + (100 - 200) * CrossFactor(alignment, horizontal), y + 55);
        Assert.Equal(second, (Rect(c[1]).X, Rect(c[1]).Y));
    }

    /// <summary>How far across the group a child of another size moves: 0 at the start, a half centred, 1 at the end.</summary>
    private static float CrossFactor(LayoutAlignment a, bool horizontal) => horizontal ? (int)a / 3 * 0.5f : (int)a % 3 * 0.5f;

    /// <summary>
    /// On the main axis the children share what spacing leaves: (340 - 5) / 2 = 167.5 high, the
    /// second at 20 + 167.5 + 5 = 192.5, or (560 - 5) / 2 = 277.5 wide. On the cross axis each gets
    /// the full 560 or 340. An axis that is not controlled keeps the child's own size.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 10, 20, 560, 50, 10, 75, 560, 60)]
    [InlineData(false, false, true, 10, 20, 100, 167.5f, 10, 192.5f, 200, 167.5f)]
    [InlineData(false, true, true, 10, 20, 560, 167.5f, 10, 192.5f, 560, 167.5f)]
    [InlineData(true, true, false, 10, 20, 277.5f, 50, 292.5f, 20, 277.5f, 60)]
    [InlineData(true, false, true, 10, 20, 100, 340, 115, 20, 200, 340)]
    public void ControlledAxes_ShareTheMainAxis_AndFillTheCrossAxis(bool horizontal, bool width, bool height,
        float x0, float y0, float w0, float h0, float x1, float y1, float w1, float h1)
    {
        using var host = new HeadlessHost();
        void Configure(LayoutGroup g) { g.ControlChildWidth = width; g.ControlChildHeight = height; }
        var sizes = new Vector2[] { new(100, 50), new(200, 60) };
        var c = horizontal ? Build<HorizontalLayout>(host, Configure, sizes).Children : Build<VerticalLayout>(host, Configure, sizes).Children;
        host.RunFrame();

        AssertRect(x0, y0, w0, h0, c[0]);
        AssertRect(x1, y1, w1, h1, c[1]);
    }

    [Fact]
    public void LayoutElement_PreferredSizes_ReplaceTheChildsOwn_ANegativeOneKeepsIt()
    {
        using var host = new HeadlessHost();
        var (_, c) = Build<VerticalLayout>(host, _ => { }, new(100, 50), new(200, 60));
        // Only the height is set, so the width stays 100. The taller child also pushes the next
        // one down, to 20 + 90 + 5 = 115.
        c[0].AddComponent<LayoutElement>(e => e.PreferredHeight = 90);
        c[1].AddComponent<LayoutElement>(e => e.PreferredWidth = 333);
        host.RunFrame();

        AssertRect(10, 20, 100, 90, c[0]);
        AssertRect(10, 115, 333, 60, c[1]);
    }

    [Fact]
    public void FitContent_SizesTheGroupToItsChildren_AndANestedFittingGroupCountsAtItsContentSize()
    {
        using var host = new HeadlessHost();
        // The third child's height of 999 must not count: it becomes a fitting group itself and is
        // measured by its content.
        var (group, c) = Build<VerticalLayout>(host, g => g.FitContent = true, new(100, 50), new(200, 60), new(10, 999));
        c[2].AddComponent<VerticalLayout>(g => { g.FitContent = true; g.Spacing = 2; g.Padding = new Padding(3); });
        c[2].CreateChild("A").Transform.SizeDelta = new Vector2(10, 30);
        c[2].CreateChild("B").Transform.SizeDelta = new Vector2(10, 40);
        host.RunFrame();

        // 78, so the outer group comes to 258 high. One frame must settle both levels, the inner
        // size before the outer one.
        const float nested = 3 + 30 + 2 + 40 + 3;
        AssertRect(10, 140, 10, nested, c[2]);
        Assert.Equal(20 + 50 + 5 + 60 + 5 + nested + 40, group.Transform.SizeDelta.Y);
        // A vertical group fits its height only; the width stays as placed.
        Assert.Equal(600, group.Transform.SizeDelta.X);

        // A child going away shrinks the group on the next frame.
        c[2].SetActive(false);
        host.RunFrame();
        // 175: the spacing before the hidden child goes as well, not just its 78.
        Assert.Equal(20 + 50 + 5 + 60 + 40, Rect(group).Height);
    }

    [Fact]
    public void NoActiveChild_AFittingGroupShrinksToItsPadding()
    {
        using var host = new HeadlessHost();
        var (group, c) = Build<HorizontalLayout>(host, g => g.FitContent = true, new Vector2(100, 50));
        c[0].SetActive(false);
        host.RunFrame();

        // A horizontal group fits its width, here left plus right padding with no spacing, and
        // keeps its height of 400.
        Assert.Equal(new Vector2(10 + 30, 400), group.Transform.SizeDelta);
    }
}
