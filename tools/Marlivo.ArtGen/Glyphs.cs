/*
 * Builds pictograms as shape trees from the short constructors in S and the paths in Pts.
 * ForCategory picks one by category id, while the interface icons are reached through their own
 * methods. Each call builds a new tree and there is no shared state; some icons reuse others, so a
 * change to Notes, Palette or QuestionMark also shows in MusicOff, Theme or Help. Where one part
 * passes in front of another, the front part is grown, cut from the back part and then added
 * again, which leaves a visible gap in a single colour. Shape.Fit maps the 100-unit box to pixels.
 */
using static Marlivo.ArtGen.S;

namespace Marlivo.ArtGen;

/// <summary>
/// One-colour pictograms authored in a 100x100 box (y down). Strokes stay at least ~6 units wide
/// so the shapes still read when a badge is shown at 64 px.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// The match is exact and case-sensitive, and an unknown id throws, so a new category needs an
    /// arm here before its pictogram can be drawn.
    /// </summary>
    public static Shape ForCategory(string id) => id switch
    {
        "historia" => Temple(),
        "geografia" => Globe(),
        "ciencias" => Flask(),
        "esportes" => Ball(),
        "artes" => Palette(),
        "musica" => Notes(),
        "cinema" => Clapper(),
        "tecnologia" => Chip(),
        "natureza" => Leaf(),
        "brasil" => Diamond(),
        "coroa" => Crown(),
        "any" => Dice(),
        _ => throw new ArgumentException($"no pictogram for {id}"),
    };

    /// <summary>
    /// The gable grows by 3, so its base at 29 ends at 32 and leaves 2 units above the beam at 34.
    /// The round hole is cut from the finished union.
    /// </summary>
    public static Shape Temple() => Union(
        RoundPoly(3, 50, 9, 86, 29, 14, 29),
        Rect(15, 34, 70, 8, 2),
        Rect(22, 46, 13, 28, 2), Rect(43.5f, 46, 13, 28, 2), Rect(65, 46, 13, 28, 2),
        Rect(14, 78, 72, 7, 2),
        Rect(9, 88, 82, 7, 2.5f)) - Circle(50, 22, 4.5f);

    public static Shape Globe()
    {
        var disc = Circle(50, 50, 37);
        // The straight lines run from 10 to 90, wider than the disc, and are clipped to it; the
        // ring covers the clipped ends.
        var lines = Union(
            Ellipse(50, 50, 15, 37).Outline(6.5f),
            Line(10, 50, 90, 50, 6.5f),
            Line(10, 31, 90, 31, 5.5f),
            Line(10, 69, 90, 69, 5.5f)) & disc;
        return Ring(50, 50, 37, 7.5f) | lines;
    }

    public static Shape Flask()
    {
        // Outline and liquid both derive from this polygon, so the gap between them stays even:
        // the outline's inner edge lies 0.25 outside it and the liquid 3.5 inside, a gap of 3.75.
        var inner = Poly(42, 16, 58, 16, 58, 40, 79, 80, 21, 80, 42, 40);
        var body = inner.Grow(4);
        var outline = body.Outline(7.5f);
        var lip = Rect(32, 10, 36, 9, 4.5f);
        // Shrink first, then cut at y = 55, so the surface stays level and the liquid starts below
        // the lower bubble, which ends at 49.5.
        var liquid = inner.Grow(-3.5f) & Below(55);
        var bubbles = Circle(44, 45, 4.5f) | Circle(54, 34, 3.5f);
        return Union(outline, lip, liquid, bubbles);
    }

    public static Shape Ball()
    {
        var disc = Circle(50, 50, 39);
        // Collects everything cut out of the disc: the central pentagon, the rim pentagons and the
        // seams.
        var holes = new List<Shape> { Poly(Pts.Regular(50, 50, 5, 12.5f)) };
        var outer = new List<Vec2>[5];
        for (int k = 0; k < 5; k++)
        {
            // rim pentagons, squashed along the radius as if they wrapped round the ball
            float a = 72 * k;
            // Centred at 37 while the disc ends at 39, so the rim crops the outer part of each
            // pentagon.
            var centre = Vec2.Polar(50, 50, 37, a);
            var radial = Vec2.Polar(0, 0, 1, a);
            // The radial direction turned by 90° clockwise; together they form the axes for the
            // squash below.
            var tangent = new Vec2(-radial.Y, radial.X);
            // The extra 180° turns vertex 0 towards the middle of the ball. Along the radius 12.5
            // shrinks to 9, which puts that vertex 28 from the centre. Vertex 4 then lies on the
            // clockwise side and vertex 1 on the other, and the seams below rely on these indices.
            outer[k] = Pts.Regular(0, 0, 5, 12.5f, a + 180)
                .Select(p => centre + radial * (Vec2.Dot(p, radial) * 0.72f) + tangent * Vec2.Dot(p, tangent))
                .ToList();
            holes.Add(Poly(outer[k]));
        }
        for (int k = 0; k < 5; k++)
        {
            // Vertex k of the central pentagon points at rim pentagon k, so this seam runs
            // straight outwards from 12.5 to 28.
            var v = Vec2.Polar(50, 50, 12.5f, 72 * k);
            var inner = outer[k][0];
            holes.Add(Line(v.X, v.Y, inner.X, inner.Y, 3.6f));
            var a = outer[k][4];
            // Joins neighbouring rim pentagons on their facing sides; the modulo links the last
            // one back to the first.
            var b = outer[(k + 1) % 5][1];
            holes.Add(Line(a.X, a.Y, b.X, b.Y, 3.6f));
            foreach (int j in new[] { 2, 3 })
            {
                var p = outer[k][j];
                var q = p + (p - Vec2.Polar(50, 50, 0, 0)) * 0.5f;
                holes.Add(Line(p.X, p.Y, q.X, q.Y, 3.6f));
            }
        }
        // The ring is added after the cut, so it closes the edge where the holes run out over the
        // rim.
        return (disc - Union(holes)) | Ring(50, 50, 37.5f, 3.5f);
    }

    public static Shape Palette()
    {
        // The second circle has its centre outside the ellipse, so it bites a notch into the lower
        // right edge instead of making a hole.
        var board = Ellipse(50, 52, 41, 35) - Circle(60, 70, 7.5f) - Circle(88, 80, 14);
        var dots = Union(Circle(27, 50, 7), Circle(38, 31, 7), Circle(58, 27, 7), Circle(75, 41, 6.5f));
        return board - dots;
    }

    /// <summary>
    /// Each note head tilts about its own centre so it stays beside its stem. The final shift
    /// applies to the whole union.
    /// </summary>
    public static Shape Notes() => Union(
        Ellipse(31, 75, 11.5f, 8.5f).Rotate(-22, 31, 75),
        Rect(37.5f, 24, 7.5f, 52, 2),
        Ellipse(69, 67, 11.5f, 8.5f).Rotate(-22, 69, 67),
        Rect(75.5f, 16, 7.5f, 52, 2),
        Poly(37.5f, 24, 83, 14, 83, 28, 37.5f, 38)).Move(-3, 1);

    public static Shape Clapper()
    {
        Shape Stripes(float y, float h)
        {
            var parts = new List<Shape>();
            // Gives four slanted stripes, at 26, 42, 58 and 74, each 8 wide with 8 between them.
            // They overshoot by 1 above and below so the cut goes through the full height.
            for (float x = 26; x < 90; x += 16)
                parts.Add(Poly(x, y - 1, x + 8, y - 1, x + 2, y + h + 1, x - 6, y + h + 1));
            return Union(parts);
        }
        // Stripes are cut before the rotation so they tilt with the arm. It turns about its lower
        // left corner, and the negative angle lifts the right end.
        var arm = (Rect(16, 26, 68, 11, 3) - Stripes(26, 11)).Rotate(-14, 16, 37);
        var band = Rect(16, 42, 68, 11, 3) - Stripes(42, 11);
        var body = Rect(16, 57, 68, 31, 3, 3, 8, 8);
        return Union(arm, band, body, Circle(19, 39.5f, 4.5f));
    }

    public static Shape Chip()
    {
        // The minus is applied first, so the small core survives inside the hollow frame.
        var body = Rect(26, 26, 48, 48, 8) - Rect(36, 36, 28, 28, 4) | Rect(42, 42, 16, 16, 3);
        var pins = new List<Shape> { body };
        foreach (float p in new[] { 36f, 50f, 64f })
        {
            // Each pin reaches 3 units into the body, hiding its rounded inner end, and stops
            // short of the hollow.
            pins.Add(Rect(p - 4, 11, 8, 18, 4));
            pins.Add(Rect(p - 4, 71, 8, 18, 4));
            pins.Add(Rect(11, p - 4, 18, 8, 4));
            pins.Add(Rect(71, p - 4, 18, 8, 4));
        }
        return Union(pins);
    }

    public static Shape Leaf()
    {
        // Two circles of radius 44 with centres 52 apart overlap in a lens 36 wide, from about y =
        // 10.5 to 81.5.
        var blade = Circle(24, 46, 44) & Circle(76, 46, 44);
        var veins = Union(
            Line(50, 82, 50, 26, 5),
            Line(50, 64, 63, 51, 4), Line(50, 64, 37, 51, 4),
            Line(50, 47, 60, 37, 4), Line(50, 47, 40, 37, 4));
        var stem = Line(50, 76, 50, 96, 7);
        // The stem joins after the veins are cut, so it stays solid where it overlaps the middle
        // vein.
        return ((blade - veins) | stem).Rotate(38, 50, 52).Move(0, -2);
    }

    /// <summary>Monochrome version of the flag motif: framed field, diamond, disc with its band.</summary>
    public static Shape Diamond()
    {
        var frame = Rect(8, 21, 84, 58, 11).Outline(7.5f);
        var diamond = RoundPoly(1.5f, 50, 30, 82, 50, 50, 70, 18, 50);
        // Never drawn itself: it clips the band, and grown by 0.5 it cuts the hole that the band
        // sits in.
        var disc = Circle(50, 50, 12);
        var band = Circle(42, 78, 34).Outline(4.5f) & disc;
        return frame | (diamond - disc.Grow(0.5f)) | band;
    }

    public static Shape Crown()
    {
        var body = RoundPoly(3, 21, 70, 14, 34, 35, 51, 50, 26, 65, 51, 86, 34, 79, 70);
        var band = Rect(18, 74, 64, 12, 4);
        var tips = Circle(14, 29, 6.5f) | Circle(50, 20, 6.5f) | Circle(86, 29, 6.5f);
        // The round hole is cut from the body alone, before band and tips are added.
        return Union(body - Circle(50, 58, 5.5f), band, tips);
    }

    public static Shape Dice()
    {
        var die = Rect(19, 19, 62, 62, 14);
        var pips = new List<Shape>();
        foreach (var (x, y) in new[] { (34f, 34f), (66f, 34f), (50f, 50f), (34f, 66f), (66f, 66f) })
            pips.Add(Circle(x, y, 7));
        return (die - Union(pips)).Rotate(14, 50, 50);
    }

    // ---- interface icons ----

    public static Shape Check() => Stroke(12, 27, 52, 43, 67, 73, 35);
    public static Shape Cross() => Line(32, 32, 68, 68, 12) | Line(68, 32, 32, 68, 12);

    public static Shape Gear()
    {
        var parts = new List<Shape> { Circle(50, 50, 30) };
        // One upright tooth is turned in steps of 45°. It reaches down to y = 30 while the wheel's
        // top is at 20, so no gap can open at the root.
        for (int k = 0; k < 8; k++) parts.Add(Rect(42, 8, 16, 22, 4).Rotate(45 * k, 50, 50));
        return Union(parts) - Circle(50, 50, 12);
    }

    public static Shape Close() => Line(25, 25, 75, 75, 14) | Line(75, 25, 25, 75, 14);

    /// <summary>
    /// Shared by both sound icons, which shift it left to make room for the waves or the cross.
    /// </summary>
    private static Shape Speaker() => RoundPoly(3, 15, 39, 30, 39, 49, 21, 49, 79, 30, 61, 15, 61);

    /// <summary>
    /// Arc angles count clockwise from up, so 90° is to the right and both waves are centred on it.
    /// </summary>
    public static Shape SoundOn() => Union(
        Speaker().Move(-4, 0),
        Stroke(Pts.Arc(50, 50, 15, 45, 135), 8),
        Stroke(Pts.Arc(50, 50, 30, 40, 140), 8));

    public static Shape SoundOff() => Union(
        Speaker().Move(-2, 0),
        Line(63, 39, 85, 61, 9), Line(85, 39, 63, 61, 9));

    public static Shape MusicOn() => Notes();

    public static Shape MusicOff()
    {
        var slash = Line(16, 14, 86, 88, 7.5f);
        // The cut is 15 wide and the slash 7.5, leaving a gap of 3.75 on either side.
        return (Notes().Scale(0.92f, 50, 50) - Line(16, 14, 86, 88, 15)) | slash;
    }

    public static Shape Info() => Circle(50, 50, 45) - (Circle(50, 28, 7.5f) | Line(50, 45, 50, 73, 13));

    public static Shape QuestionMark()
    {
        // The hook runs clockwise over the top, then the curve starts at the arc's last point and
        // bends down into the stem. The round cap ends at y = 70 and the dot starts at 72.5, so
        // they stay apart.
        var pts = Pts.Join(
            Pts.Arc(50, 36, 16, -100, 105),
            Pts.Quad(Vec2.Polar(50, 36, 16, 105), new Vec2(50, 48), new Vec2(50, 60), 12),
            [new Vec2(50, 64)]);
        return Stroke(pts, 12) | Circle(50, 80, 7.5f);
    }

    public static Shape Help() => Circle(50, 50, 45) - QuestionMark().Scale(0.78f, 50, 50);

    /// <summary>
    /// The door is cut last and runs past the bottom of the walls at 88, so it is open below and
    /// its lower round corners never show.
    /// </summary>
    public static Shape Home() =>
        (RoundPoly(3, 50, 13, 89, 47, 79, 47, 79, 85, 21, 85, 21, 47, 11, 47) | Rect(65, 16, 11, 22, 2))
        - Rect(41.5f, 60, 17, 40, 5);

    public static Shape Back() => Line(26, 50, 80, 50, 13) | Stroke(13, 48, 23, 21, 50, 48, 77);

    public static Shape Play() => RoundPoly(7, 37, 26, 76, 50, 37, 74).Move(-2, 0);

    public static Shape StarShape() => Star(50, 54, 5, 42, 19).Grow(3);

    public static Shape Lock()
    {
        // Up the left leg, over the top from -90° to 90°, and down the right leg. The legs end at
        // y = 50, hidden behind the body that starts at 46.
        var shackle = Stroke(Pts.Join([new Vec2(34, 50), new Vec2(34, 36)], Pts.Arc(50, 36, 16, -90, 90), [new Vec2(66, 50)]), 9.5f);
        var body = Rect(21, 46, 58, 42, 10) - (Circle(50, 62, 6.5f) | Line(50, 63, 50, 75, 6));
        return shackle | body;
    }

    public static Shape Clock() => Union(
        Ring(50, 50, 37, 9), Line(50, 50, 50, 27, 8), Line(50, 50, 65, 59, 8), Circle(50, 50, 6.5f));

    public static Shape Heart()
    {
        var pts = new List<Vec2>();
        // Stops before a full turn, since the polygon joins the last point to the first.
        for (int i = 0; i < 120; i++)
        {
            float t = i / 120f * MathF.PI * 2;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            // Negated because y points down. At half a turn this is 17, which puts the tip at 44 +
            // 17 * 2.55 = 87.35.
            float y = -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            pts.Add(new Vec2(50 + x * 2.55f, 44 + y * 2.55f));
        }
        return Poly(pts);
    }

    /// <summary>
    /// Each bar's y and height add up to 88, the common base line; keep that sum when changing a
    /// height.
    /// </summary>
    public static Shape Leaderboard() => Union(
        Rect(10, 52, 25, 36, 5, 5, 2, 2),
        Rect(37.5f, 32, 25, 56, 5, 5, 2, 2),
        Rect(65, 62, 25, 26, 5, 5, 2, 2),
        Star(50, 17, 5, 11, 5).Grow(1.5f));

    public static Shape Cart() => Union(
        Stroke(8, 7, 22, 19, 22, 30, 66, 79, 66),
        RoundPoly(3, 26, 32, 88, 32, 81, 55, 32, 55),
        Circle(38, 80, 7.5f), Circle(72, 80, 7.5f));

    public static Shape Shuffle()
    {
        // The control points share the height of their nearest end, so the curve leaves and
        // arrives level with the straight pieces.
        var a = Stroke(Pts.Join([new Vec2(10, 30)], Pts.Cubic(new Vec2(28, 30), new Vec2(48, 30), new Vec2(46, 70), new Vec2(66, 70)), [new Vec2(76, 70)]), 9);
        var b = Stroke(Pts.Join([new Vec2(10, 70)], Pts.Cubic(new Vec2(28, 70), new Vec2(48, 70), new Vec2(46, 30), new Vec2(66, 30)), [new Vec2(76, 30)]), 9);
        var headA = RoundPoly(2, 74, 60, 90, 70, 74, 80);
        var headB = RoundPoly(2, 74, 20, 90, 30, 74, 40);
        // The second path passes in front: grown by 5 it cuts the first one. The arrow heads are
        // added afterwards and stay whole.
        return Union(a - b.Grow(5), b, headA, headB);
    }

    public static Shape People()
    {
        // The radius of 26 is limited to half the height, 17, by RoundRectShape, so the shoulders
        // come out as round as this height allows.
        var front = Circle(38, 38, 14) | Rect(10, 58, 56, 34, 26, 26, 4, 4);
        var back = Circle(66, 30, 12.5f) | Rect(44, 49, 46, 33, 22, 22, 4, 4);
        return (back - front.Grow(5)) | front;
    }

    public static Shape Calendar()
    {
        var rings = Rect(28, 9, 11, 23, 5.5f) | Rect(61, 9, 11, 23, 5.5f);
        // Cuts a slot under the header and a margin of 4 around the rings, which are added back at
        // the end.
        var body = Rect(13, 20, 74, 68, 11) - Rect(13, 40, 74, 5) - rings.Grow(4);
        var cells = new List<Shape>();
        foreach (float x in new[] { 25f, 44.5f, 64f })
            foreach (float y in new[] { 52f, 69f })
                cells.Add(Rect(x, y, 11, 10, 3));
        return (body - Union(cells)) | rings;
    }

    public static Shape Theme()
    {
        // Scaling and shifting come before the brush is cut out, so the gap around the brush keeps
        // its full 5 units.
        var board = Palette().Scale(0.86f, 50, 50).Move(-6, 6);
        var brush = Union(
            Line(88, 10, 64, 40, 9),
            Rect(57, 38, 14, 10, 2).Rotate(38, 64, 43),
            Ellipse(54, 56, 9, 14).Rotate(38, 54, 56));
        return (board - brush.Grow(5)) | brush;
    }

    public static Shape Ad() => Union(
        Rect(9, 25, 82, 56, 12) - RoundPoly(2, 43, 40, 62, 53, 43, 66),
        Line(36, 8, 50, 22, 6.5f), Line(64, 8, 50, 22, 6.5f),
        Rect(32, 85, 36, 7, 3.5f));

    public static Shape Stopwatch() => Union(
        Ring(50, 55, 33, 9),
        Rect(42, 9, 16, 9, 3), Rect(46.5f, 15, 7, 10),
        Line(50, 55, 50, 36, 8), Circle(50, 55, 6),
        Line(76, 22, 84, 30, 8));

    public static Shape FastForward() => Union(
        RoundPoly(5, 20, 28, 48, 50, 20, 72),
        RoundPoly(5, 52, 28, 80, 50, 52, 72));

    public static Shape Letters_XP()
    {
        var x = Line(21, 36, 40, 64, 8.5f) | Line(40, 36, 21, 64, 8.5f);
        // The bowl goes from the stem's top to the arc, round its right side from y = 36 to 51,
        // and back to the stem.
        var p = Line(55, 36, 55, 64, 8.5f) | Stroke(Pts.Join([new Vec2(55, 36)], Pts.Arc(64, 43.5f, 7.5f, 0, 180), [new Vec2(55, 51)]), 8.5f);
        return x | p;
    }

    /// <summary>
    /// The bowl is one closed outline: across the rim, down the right curve, over the short flat
    /// bottom and up the left curve. The handles are whole rings clipped at x = 30 and x = 70, so
    /// that they end inside the bowl near the rim.
    /// </summary>
    public static Shape TrophyCup() => Union(
        Rect(18, 10, 64, 9, 4),
        Poly(Pts.Join([new Vec2(22, 14), new Vec2(78, 14)],
            Pts.Cubic(new Vec2(78, 14), new Vec2(78, 44), new Vec2(66, 57), new Vec2(54, 60)),
            Pts.Cubic(new Vec2(46, 60), new Vec2(34, 57), new Vec2(22, 44), new Vec2(22, 16)))),
        Ring(22, 32, 12, 6.5f) & LeftOf(30),
        Ring(78, 32, 12, 6.5f) & RightOf(70),
        Poly(45, 58, 55, 58, 53, 73, 47, 73),
        Ellipse(50, 67, 8, 3.5f));

    /// <summary>
    /// Starts at y = 72, one unit above the end of the cup's stem, so the two halves join without a
    /// gap in Trophy.
    /// </summary>
    public static Shape TrophyBase() => Rect(34, 72, 32, 8, 2) | Rect(26, 80, 48, 12, 3);

    public static Shape Trophy() => TrophyCup() | TrophyBase();
}
