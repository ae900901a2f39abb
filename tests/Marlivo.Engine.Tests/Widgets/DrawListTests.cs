/*
 * Checks what ends up in the list of drawing commands, for whole widget trees and for clip
 * handling alone. The first three tests build a scene in a headless host, run one frame and read
 * the host's commands, comparing colours, destination rectangles and texture source rectangles by
 * index, so command order is part of what they pin down. The scissor test uses a bare DrawList and
 * needs neither host nor frame.
 */
using Marlivo.Engine.Drawing;

namespace Marlivo.Engine.Tests.Widgets;

public class DrawListTests
{
    /// <summary>
    /// With a zero anchor, topLeft is the offset of the box's top-left corner from its parent's.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Action<Picture> configure)
    {
        var obj = new SceneObject(name);
        obj.Transform.Place(Vector2.Zero, topLeft, size);
        obj.AddComponent(configure);
        parent.AddChild(obj);
        return obj;
    }

    [Fact]
    public void Tree_IsDrawnParentsFirst_LaterSiblingsOnTop_WithGroupAlpha()
    {
        using var host = new HeadlessHost();
        var canvas = host.AddCanvas();
        var parent = Box(canvas, "Parent", new Vector2(100, 100), new Vector2(400, 400), p => p.Color = Color32.Red);
        parent.AddComponent<InputGroup>(g => g.Alpha = 0.5f);
        Box(parent, "Child", new Vector2(10, 20), new Vector2(50, 50), p => p.Color = Color32.Blue);
        Box(canvas, "Sibling", new Vector2(0, 0), new Vector2(10, 10), p => p.Color = Color32.Green);
        var hidden = Box(canvas, "Hidden", Vector2.Zero, new Vector2(10, 10), p => p.Color = Color32.Yellow);
        hidden.SetActive(false);
        host.RunFrame();

        var cmds = host.Widgets.DrawList.Commands.ToArray();
        // Half of 255 is 127.5, expected as 128. The group sits on Parent, so it fades Parent's
        // own picture as well as Child, but not Sibling. Hidden adds no command.
        Assert.Equal([Color32.Red.WithAlpha(128), Color32.Blue.WithAlpha(128), Color32.Green], cmds.Select(c => c.Color));
        Assert.All(cmds, c => Assert.Equal(DrawKind.Rect, c.Kind));
        // Parent's (100, 100) plus the child's (10, 20). The size stays 50 in canvas units; the
        // factor to the window is kept apart, in Scale.
        Assert.Equal(new RectF(110, 120, 50, 50), cmds[1].Dest);
        Assert.Equal(0.5f, host.Widgets.DrawList.Scale);
    }

    [Fact]
    public void NineSlicedPicture_KeepsCornersAndStretchesTheMiddle()
    {
        using var host = new HeadlessHost();
        var sprite = Texture.FromPixels("panel", 30, 30, new byte[30 * 30 * 4]);
        sprite.Borders = new SliceBorders(10, 10, 10, 10);
        Box(host.AddCanvas(), "Panel", Vector2.Zero, new Vector2(100, 60), p => p.Sprite = sprite);
        host.RunFrame();

        var quads = host.Widgets.DrawList.Commands.ToArray();
        // Quads run row by row: 0 is the top-left corner, 4 the middle, 8 the bottom-right. The
        // middle gets 100 - 10 - 10 = 80 by 60 - 10 - 10 = 40.
        Assert.Equal(9, quads.Length);
        Assert.Equal(new RectF(0, 0, 10, 10), quads[0].Dest);
        Assert.Equal(new RectF(0, 0, 10, 10), quads[0].Source);
        Assert.Equal(new RectF(10, 10, 80, 40), quads[4].Dest);
        Assert.Equal(new RectF(10, 10, 10, 10), quads[4].Source);
        Assert.Equal(new RectF(90, 50, 10, 10), quads[8].Dest);
    }

    /// <summary>
    /// A quarter of the 100 x 60 box and of the 40 x 20 texture is kept. From the right, that is 25
    /// wide at x = 75, read from texture x = 30; from the bottom, 15 high at y = 45, read from y =
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillStart.LeftOrTop, 0, 0, 25, 60, 0, 0, 10, 20)]
    [InlineData(FillMethod.Horizontal, FillStart.RightOrBottom, 75, 0, 25, 60, 30, 0, 10, 20)]
    [InlineData(FillMethod.Vertical, FillStart.RightOrBottom, 0, 45, 100, 15, 0, 15, 40, 5)]
    public void LinearFill_CropsDestinationAndSource(FillMethod method, FillStart start,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        using var host = new HeadlessHost();
        var sprite = Texture.FromPixels("bar", 40, 20, new byte[40 * 20 * 4]);
        Box(host.AddCanvas(), "Bar", Vector2.Zero, new Vector2(100, 60), p =>
        {
            p.Sprite = sprite;
            p.FillMethod = method;
            p.FillStart = start;
            p.FillAmount = 0.25f;
        });
        host.RunFrame();

        var quad = Assert.Single(host.Widgets.DrawList.Commands.ToArray());
        Assert.Equal(new RectF(dx, dy, dw, dh), quad.Dest);
        Assert.Equal(new RectF(sx, sy, sw, sh), quad.Source);
    }

    [Fact]
    public void NestedScissors_AreIntersected_AndPopRestoresTheOuterClip()
    {
        var list = new DrawList();
        list.PushScissor(new RectF(0, 0, 100, 100));
        list.PushScissor(new RectF(50, 50, 100, 100));
        list.PopScissor();
        list.PopScissor();

        var c = list.Commands;
        // Both pushes and pops add a command. The second push holds the overlap of the two
        // rectangles, and each pop says whether an outer clip remains and which.
        Assert.Equal(new RectF(50, 50, 50, 50), c[1].Dest);
        Assert.True(c[2].HasOuterClip);
        Assert.Equal(new RectF(0, 0, 100, 100), c[2].Dest);
        Assert.False(c[3].HasOuterClip);
    }
}
