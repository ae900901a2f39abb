/*
 * Checks where Lineup's rows and columns put their objects by laying them out on a real canvas and
 * reading the resulting rects. A lineup keeps a running position: each Add places an object after
 * a gap and moves the position past it, while forks and Beside reuse an earlier position. The
 * expected numbers come from a canvas 1080 wide and 1920 high, so its centre is at 540, 960. Rects
 * are valid only after a frame has run, which the Laid helper takes care of.
 */
using Marlivo.App.UI;
using System.Numerics;

namespace Marlivo.Game.Tests.Frame;

/// <summary>The UI kit's column/row placement, checked on the rects the widget pass lays out.</summary>
public sealed class LineupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;

    public LineupTests() => _canvas = _host.Runtime.AddRoot(Canvas.Create());

    public void Dispose() => _host.Dispose();

    private SceneObject Node(string name) => _canvas.AddChild(new SceneObject(name));

    /// <summary>
    /// Runs a frame before reading, and that frame lays out the whole canvas. So a test calls this
    /// for its first object and may then read the other rects directly, as long as it adds nothing
    /// in between.
    /// </summary>
    private RectF Laid(SceneObject obj)
    {
        _host.RunFrame();
        return obj.Transform.Rect;
    }

    private static (float, float, float, float) Box(RectF r) => (r.X, r.Y, r.Width, r.Height);

    [Fact]
    public void Column_PutsEachBelowTheLast_WithTheSpacingOrItsOwnGap_CentredByDefault()
    {
        var column = Lineup.Column(100, spacing: 10);
        // A takes 100 to 150 and is centred at (1080 - 200) / 2 = 440. B follows after the spacing
        // of 10, at 160 to 190.
        var a = column.Add(Node("A"), new Vector2(200, 50));
        var b = column.Add(Node("B"), new Vector2(400, 30));
        // An explicit gap replaces the spacing instead of adding to it, so C starts right at 190.
        // Its across offset shifts it from the centred 490 to 550.
        var c = column.Add(Node("C"), new Vector2(100, 20), gap: 0, across: 60);
        // C ends at 210 and the skip moves the position to 225. D's gap of -5 pulls it back to
        // 220, and its height of 20 brings End to 240.
        column.Skip(15);
        var d = column.Add(Node("D"), new Vector2(100, 20), gap: -5);

        Assert.Equal((440f, 100f, 200f, 50f), Box(Laid(a)));
        Assert.Equal((340f, 160f, 400f, 30f), Box(b.Transform.Rect));
        Assert.Equal((550f, 190f, 100f, 20f), Box(c.Transform.Rect));
        Assert.Equal(220f, d.Transform.Rect.Y);
        Assert.Equal(240f, column.End);
        Assert.Equal(220f, column.LastStart);
    }

    [Fact]
    public void ChangingOneHeight_MovesOnlyWhatComesAfter()
    {
        float[] Tops(float middle)
        {
            var column = Lineup.Column(spacing: 20, anchor: Anchor.TopLeft);
            var objs = new[] { column.Add(Node("A"), new Vector2(10, 100)), column.Add(Node("B"), new Vector2(10, middle)), column.Add(Node("C"), new Vector2(10, 40)) };
            _host.RunFrame();
            return objs.Select(o => o.Transform.Rect.Y).ToArray();
        }

        // B starts at 100 + 20 = 120 in both runs. C starts at 120 + 120 + 20 = 260, and 50 lower
        // once B is 50 higher.
        Assert.Equal(new[] { 0f, 120f, 260f }, Tops(120));
        Assert.Equal(new[] { 0f, 120f, 310f }, Tops(170));
    }

    [Fact]
    public void Forks_AreAlternativesInOnePlace_AndAfterGoesPastTheFurthest()
    {
        var column = Lineup.Column(anchor: Anchor.TopLeft);
        column.Add(Node("Card"), new Vector2(10, 100));
        // Each fork starts from the column's position at this moment, 100, and moves on without
        // affecting the column or the other forks.
        var shortOne = column.Fork();
        var longOne = column.Fork();
        var unused = column.Fork();
        var s = shortOne.Add(Node("Short"), new Vector2(10, 50), gap: 30);
        var l = longOne.Add(Node("Long"), new Vector2(10, 200), gap: 10);
        // The forks end at 180, 310 and, for the one without objects, still 100. The furthest
        // wins, so the foot goes to 310 + 5 = 315. The column itself has moved on too, which the
        // fork taken below relies on.
        var foot = column.After(shortOne, longOne, unused).Add(Node("Foot"), new Vector2(10, 10), gap: 5);

        Assert.Equal(130f, Laid(s).Y);
        Assert.Equal(110f, l.Transform.Rect.Y);
        Assert.Equal(315f, foot.Transform.Rect.Y);

        // A fork knows where the last object began, so a pair can start in it.
        var beside = column.Fork().Beside(Node("Beside"), new Vector2(10, 10), across: 40);
        Assert.Equal(315f, Laid(beside).Y);
    }

    [Fact]
    public void Row_RunsRightFromItsAnchor_AcrossOffsetsOnTheOtherAxis()
    {
        // A row advances along x: the icon takes 48 to 208 and the name follows at 208 + 24 = 232.
        // Across is then the distance from the top. Without a top anchor the row is centred
        // vertically, so Mid sits at (1920 - 60) / 2 = 930.
        var row = Lineup.Row(48, spacing: 24, anchor: Anchor.TopLeft);
        var icon = row.Add(Node("Icon"), new Vector2(160, 160), across: 120);
        var name = row.Add(Node("Name"), new Vector2(560, 100), across: 150);
        var centred = Lineup.Row(10);
        var mid = centred.Add(Node("Mid"), new Vector2(100, 60));

        Assert.Equal((48f, 120f, 160f, 160f), Box(Laid(icon)));
        Assert.Equal((232f, 150f, 560f, 100f), Box(name.Transform.Rect));
        Assert.Equal((10f, 930f, 100f, 60f), Box(mid.Transform.Rect));
    }

    [Fact]
    public void Beside_SharesTheLastStart_AndTheColumnGoesOnAfterTheTallerOfThePair()
    {
        var column = Lineup.Column(100);
        var left = column.Add(Node("Left"), new Vector2(300, 80), across: -190);
        // Right starts at 100 like Left but ends at 220 instead of 180, so Next lands at 220 + 20
        // = 240.
        var right = column.Beside(Node("Right"), new Vector2(300, 120), across: 190);
        var next = column.Add(Node("Next"), new Vector2(300, 10), gap: 20);

        Assert.Equal((540f - 190 - 150, 100f), (Laid(left).X, left.Transform.Rect.Y));
        Assert.Equal((540f + 190 - 150, 100f), (right.Transform.Rect.X, right.Transform.Rect.Y));
        Assert.Equal(240f, next.Transform.Rect.Y);
        // Beside needs an object placed before it to share a start with, so an empty row refuses
        // it.
        Assert.Throws<InvalidOperationException>(() => Lineup.Row().Beside(Node("Alone"), new Vector2(1, 1), 0));
    }

    [Fact]
    public void AColumnFromTheRight_UsesNegativeAcrossOffsets()
    {
        var corner = Lineup.Column(36, spacing: 36, anchor: Anchor.TopRight);
        // With a right anchor the offset is measured to the object's right edge, so -36 leaves a
        // margin of 36 whatever the width. The coins follow at 36 + 104 + 36 = 176.
        var quit = corner.Add(Node("Quit"), new Vector2(104, 104), across: -36);
        var coins = corner.Add(Node("Coins"), new Vector2(220, 84), across: -36);

        Assert.Equal((1080f - 36 - 104, 36f, 104f, 104f), Box(Laid(quit)));
        Assert.Equal((1080f - 36 - 220, 176f, 220f, 84f), Box(coins.Transform.Rect));
    }

    [Fact]
    public void ReversedStacks_RunLeftFromARightAnchor_AndUpFromABottomAnchor()
    {
        // Positions count leftwards from the right edge: the trophy covers 24 to 114, the score
        // 130 to 370, and the far one 374 to 424 after its gap of 4. The pair starts at 374 as
        // well and is 80 wide, hence an End of 454.
        var right = Lineup.RowLeft(24, spacing: 16);
        var trophy = right.Add(Node("Trophy"), new Vector2(90, 90));
        var score = right.Add(Node("Score"), new Vector2(240, 60));
        var far = right.Add(Node("Far"), new Vector2(50, 10), gap: 4, across: 30);
        var pair = right.Beside(Node("Pair"), new Vector2(80, 10), across: -30);

        Assert.Equal((1080f - 24 - 90, 960f - 45, 90f, 90f), Box(Laid(trophy)));
        Assert.Equal((1080f - 130 - 240, 960f - 30), (score.Transform.Rect.X, score.Transform.Rect.Y));
        Assert.Equal((1080f - 374 - 50, 960f + 30 - 5), (far.Transform.Rect.X, far.Transform.Rect.Y));
        // The pair shares the far one's right edge and the row goes on past the wider of the two.
        Assert.Equal(1080f - 374 - 80, pair.Transform.Rect.X);
        Assert.Equal(454f, right.End);

        // Here positions count upwards from the bottom: Ok covers 60 to 160 and Cancel 180 to 260.
        // The fork keeps the spacing of 20, so the tip covers 280 to 480, and the title starts at
        // 490 after its gap of 10. Each expected top is 1920 minus the object's far end.
        var bottom = Lineup.ColumnUp(60, spacing: 20, anchor: Anchor.BottomLeft);
        var ok = bottom.Add(Node("Ok"), new Vector2(300, 100), across: 40);
        var cancel = bottom.Add(Node("Cancel"), new Vector2(300, 80), across: 40);
        var taller = bottom.Fork();
        var tip = taller.Add(Node("Tip"), new Vector2(300, 200));
        var title = bottom.After(taller).Add(Node("Title"), new Vector2(300, 50), gap: 10);

        Assert.Equal((40f, 1920f - 60 - 100, 300f, 100f), Box(Laid(ok)));
        Assert.Equal(1920f - 180 - 80, cancel.Transform.Rect.Y);
        Assert.Equal(1920f - 280 - 200, tip.Transform.Rect.Y);
        Assert.Equal(1920f - 490 - 50, title.Transform.Rect.Y);
    }

    [Fact]
    public void AnObjectsOwnAnchor_KeepsItsCornerButTakesItsPlaceInTheStack()
    {
        var column = Lineup.Column(230);
        // The title's across offset now counts from the left edge, not from the centre. Along the
        // column nothing changes: it starts at 230, and the row follows at 230 + 70 + 10 = 310.
        var title = column.Add(Node("Title"), new Vector2(900, 70), across: 60, anchor: Anchor.TopLeft);
        var row = column.Add(Node("Row"), new Vector2(980, 170), gap: 10);

        Assert.Equal((60f, 230f, 900f, 70f), Box(Laid(title)));
        Assert.Equal(Anchor.TopLeft, title.Transform.AnchorMin);
        Assert.Equal((50f, 310f), (row.Transform.Rect.X, row.Transform.Rect.Y));
        // An anchor off the stack's edge would measure from somewhere else.
        Assert.Throws<ArgumentException>(() => column.Add(Node("Off"), new Vector2(1, 1), anchor: Anchor.Center));
        // RowLeft measures from the right edge, so an anchor on the left is refused as well.
        Assert.Throws<ArgumentException>(() => Lineup.RowLeft().Add(Node("Off"), new Vector2(1, 1), anchor: Anchor.Left));
    }

    public static TheoryData<Vector2> Anchors => new() { Anchor.TopLeft, Anchor.Top, Anchor.TopRight, Anchor.Left, Anchor.Center, Anchor.BottomRight };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Over_CentresOnTheBox_WhateverItsAnchor(Vector2 anchor)
    {
        var back = Node("Back");
        // The offset flips its sign for right and bottom anchors so that it points into the canvas
        // from each edge.
        back.Transform.Place(anchor, new Vector2(anchor.X > 0.5f ? -52 : 52, anchor.Y > 0.5f ? -56 : 56), new Vector2(176, 176));
        var trophy = Node("Trophy").Over(back.Transform, new Vector2(152, 152));

        var b = Laid(back);
        var t = trophy.Transform.Rect;
        // Equal centres with unequal sizes show that Over makes up for the anchor; copying the
        // position alone would not centre the smaller box at a corner.
        Assert.Equal(b.Center, t.Center);
        Assert.Equal(new Vector2(152, 152), t.Size);
        Assert.Equal(anchor, trophy.Transform.AnchorMin);
    }
}
