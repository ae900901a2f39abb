/*
 * Paints one of twelve animal or fantasy portraits inside a round frame. Make looks up a
 * background colour and a drawing method by number, lets that method paint on a transparent layer,
 * cuts the layer to the frame and puts it over the background. The drawing methods share small
 * helpers for shading, eyes, cheeks, mouths and mirrored pairs, which assume a 256-pixel canvas
 * with its middle at 128. Painting order is depth order: what is filled later covers what came
 * before, so moving a call changes the picture.
 */
using static Marlivo.ArtGen.S;

namespace Marlivo.ArtGen;

/// <summary>Twelve round character portraits (256x256) for the player's avatar.</summary>
public static class Avatars
{
    /// <summary>
    /// Must equal the length of Characters; nothing ties the two together, so change both when a
    /// portrait is added or removed.
    /// </summary>
    public const int Count = 12;
    private static readonly Rgba Ink = Rgba.Hex("#2B2740");
    private static readonly Rgba Blush = Rgba.Hex("#FF7A9A").WithAlpha(0.5f);
    private static readonly Rgba PinkNose = Rgba.Hex("#FF7A9A");

    /// <summary>
    /// The position in this table is the avatar's number less one. Inserting or reordering entries
    /// changes which picture a given number yields; appending keeps the existing numbers.
    /// </summary>
    private static readonly (string Bg, Action<Canvas> Draw)[] Characters =
    [
        ("#3C8DDE", Cat), ("#2FA39A", Fox), ("#FFC531", Bear), ("#4CAF50", Panda),
        ("#E0478F", Rabbit), ("#6A5AE0", Owl), ("#B65BD3", Frog), ("#4A5568", Robot),
        ("#5EC8F2", Penguin), ("#A3D93B", Monster), ("#FF8FB1", Alien), ("#FF9F43", Dog),
    ];

    /// <summary>
    /// n counts from 1 to Count; 0 or 13 ends in an IndexOutOfRangeException at the table lookup.
    /// </summary>
    public static Canvas Make(int n)
    {
        var (bgHex, draw) = Characters[n - 1];
        var bg = Rgba.Hex(bgHex);
        var cv = new Canvas(256, 256);
        var frame = Circle(128, 128, 126);
        cv.Fill(frame, new RadialPaint(100, 70, 220, bg.Lighten(0.25f), bg, bg.Darken(0.12f)));
        cv.Fill(Circle(128, 128, 98), Rgba.White.WithAlpha(0.08f));

        // The figure gets its own canvas because ClipTo works on all pixels of a canvas. Bodies
        // run past the circle, and clipping cv itself would also multiply the background's already
        // softened edge a second time.
        var layer = new Canvas(256, 256);
        draw(layer);
        layer.ClipTo(frame);
        cv.Draw(layer);
        // Painted after the figure, so the light rim also runs over the shoulders.
        cv.Fill(Ring(128, 128, 123, 6), Rgba.White.WithAlpha(0.22f));
        return cv;
    }

    /// <summary>
    /// The gradient spans the bounds of the shape passed in. Two ears joined with | share one
    /// gradient, and a shape reaching below the canvas shows only the upper part of its shading.
    /// </summary>
    private static void F(Canvas cv, Shape s, Rgba c) => cv.Fill(s, Art.VShade(s, c, 0.14f, 0.06f));
    private static void F(Canvas cv, Shape s, string hex) => F(cv, s, Rgba.Hex(hex));

    /// <summary>
    /// Both highlights scale with r and sit at the same offsets in the left and right eye, so the
    /// light seems to come from one side. For r = 10 the large one lies 3.2 right and 3.4 up, with
    /// radius 3.6.
    /// </summary>
    private static void Eye(Canvas cv, float x, float y, float r)
    {
        cv.Fill(Circle(x, y, r), Ink);
        cv.Fill(Circle(x + r * 0.32f, y - r * 0.34f, r * 0.36f), Rgba.White);
        cv.Fill(Circle(x - r * 0.32f, y + r * 0.36f, r * 0.16f), Rgba.White.WithAlpha(0.7f));
    }

    private static void Eyes(Canvas cv, float y, float dx, float r)
    {
        Eye(cv, 128 - dx, y, r);
        Eye(cv, 128 + dx, y, r);
    }

    private static void Cheeks(Canvas cv, float y, float dx, float rx = 13, float ry = 8)
    {
        cv.Fill(Ellipse(128 - dx, y, rx, ry), Blush);
        cv.Fill(Ellipse(128 + dx, y, rx, ry), Blush);
    }

    /// <summary>
    /// The circle's centre is set r above y, so y is the lowest point of the mouth's centre line.
    /// The frog passes y 192 and r 54, which puts the centre at 138. Without a colour the mouth is
    /// Ink.
    /// </summary>
    private static void Smile(Canvas cv, float x, float y, float r, float w, Rgba? c = null) =>
        cv.Fill(Stroke(Pts.Arc(x, y - r, r, 120, 240), w), c ?? Ink);

    /// <summary>
    /// Builds the same part for both sides as one shape. Being a union, it is blended once, so
    /// translucent paint does not darken where the halves overlap.
    /// </summary>
    private static Shape Mirror(Func<float, Shape> side) => side(1) | side(-1);
    private static float Mx(float x, float s) => 128 + (x - 128) * s;

    /// <summary>
    /// Spans y 198 to 338, so only the shoulders fall on the canvas. Call it before drawing the
    /// head, which has to cover the top.
    /// </summary>
    private static void Body(Canvas cv, Rgba c) => F(cv, Ellipse(128, 268, 92, 70), c);

    private static void Cat(Canvas cv)
    {
        var fur = Rgba.Hex("#FFA94D");
        Body(cv, fur);
        // The ears come before the head because two corners of each, such as (114, 86), lie inside
        // the head ellipse and get covered; only the tips stay visible.
        F(cv, Mirror(s => RoundPoly(6, Mx(62, s), 58, Mx(114, s), 86, Mx(70, s), 118)), fur);
        cv.Fill(Mirror(s => RoundPoly(3, Mx(73, s), 76, Mx(103, s), 92, Mx(78, s), 107)), Rgba.Hex("#FFB3C1"));
        F(cv, Ellipse(128, 144, 86, 72), fur);
        var stripe = fur.Darken(0.12f);
        cv.Fill(Line(128, 78, 128, 98, 8) | Line(108, 82, 112, 97, 7) | Line(148, 82, 144, 97, 7), stripe);
        cv.Fill(Ellipse(113, 172, 21, 15) | Ellipse(143, 172, 21, 15), Rgba.Hex("#FFEBD2"));
        cv.Fill(RoundPoly(2.5f, 119, 158, 137, 158, 128, 167), PinkNose);
        Eyes(cv, 140, 32, 11.5f);
        Cheeks(cv, 166, 50);
        var whisker = Ink.WithAlpha(0.55f);
        cv.Fill(Mirror(s => Line(Mx(58, s), 160, Mx(88, s), 166, 3) | Line(Mx(58, s), 178, Mx(88, s), 175, 3)), whisker);
    }

    private static void Fox(Canvas cv)
    {
        var fur = Rgba.Hex("#F26B3A");
        var cream = Rgba.Hex("#FFF4E8");
        Body(cv, fur);
        cv.Fill(Ellipse(128, 262, 42, 52), cream);
        F(cv, Mirror(s => RoundPoly(5, Mx(54, s), 46, Mx(112, s), 92, Mx(66, s), 126)), fur);
        cv.Fill(Mirror(s => RoundPoly(3, Mx(65, s), 66, Mx(100, s), 94, Mx(72, s), 113)), Rgba.Hex("#5A2E3A"));
        var head = Ellipse(128, 140, 86, 66) | RoundPoly(12, 66, 150, 190, 150, 128, 204);
        F(cv, head, fur);
        // The cream patches are wider than the lower face: at y 190 the left one reaches x 61
        // while the head ends near 72. Intersecting with head trims that overhang.
        cv.Fill((Ellipse(95, 172, 42, 30) | Ellipse(161, 172, 42, 30)) & head, cream);
        cv.Fill(Ellipse(128, 194, 12, 8.5f), Ink);
        Eyes(cv, 136, 32, 10.5f);
        Cheeks(cv, 162, 54);
    }

    private static void Bear(Canvas cv)
    {
        var fur = Rgba.Hex("#A0643C");
        var light = Rgba.Hex("#E6BF94");
        Body(cv, fur);
        F(cv, Circle(64, 76, 29) | Circle(192, 76, 29), fur);
        cv.Fill(Circle(64, 76, 15) | Circle(192, 76, 15), light);
        F(cv, Ellipse(128, 148, 88, 76), fur);
        cv.Fill(Ellipse(128, 180, 38, 28), light);
        cv.Fill(Ellipse(128, 167, 14, 9.5f), Ink);
        // The line starts at 172, inside the nose that ends at 176.5; both are Ink, so they join
        // without a seam.
        cv.Fill(Line(128, 172, 128, 184, 4) | Stroke(Pts.Arc(128, 176, 12, 120, 240), 4), Ink);
        Eyes(cv, 138, 32, 10);
        Cheeks(cv, 166, 54);
    }

    private static void Panda(Canvas cv)
    {
        var white = Rgba.Hex("#F7F7FB");
        Body(cv, Ink);
        cv.Fill(Ellipse(128, 276, 50, 52), white);
        F(cv, Circle(66, 78, 27) | Circle(190, 78, 27), Ink);
        F(cv, Ellipse(128, 148, 90, 76), white);
        // Each patch turns about its own centre, by opposite angles, so the pair stays symmetric
        // about 128.
        cv.Fill(Ellipse(95, 145, 19, 26).Rotate(38, 95, 145) | Ellipse(161, 145, 19, 26).Rotate(-38, 161, 145), Ink);
        foreach (float x in new[] { 97f, 159f })
        {
            cv.Fill(Circle(x, 142, 8), Rgba.White);
            // The pupils shift by the same amount on both sides instead of mirroring, so the eyes
            // look in one direction.
            cv.Fill(Circle(x + 1, 143, 4.5f), Ink);
        }
        cv.Fill(Ellipse(128, 172, 12, 8), Ink);
        Smile(cv, 128, 190, 9, 4);
        Cheeks(cv, 176, 56, 12, 7);
    }

    private static void Rabbit(Canvas cv)
    {
        var fur = Rgba.Hex("#F4F1FA");
        Body(cv, fur);
        // The pivot at y 110 is near the foot of the ears, so they splay outwards while their feet
        // stay under the head. The inner ears must use the same pivot and angle to stay centred.
        F(cv, Ellipse(98, 62, 21, 54).Rotate(-10, 98, 110) | Ellipse(158, 62, 21, 54).Rotate(10, 158, 110), fur);
        cv.Fill(Ellipse(98, 66, 10, 40).Rotate(-10, 98, 110) | Ellipse(158, 66, 10, 40).Rotate(10, 158, 110), Rgba.Hex("#FFB3CC"));
        F(cv, Ellipse(128, 158, 82, 70), fur);
        Eyes(cv, 150, 30, 10.5f);
        cv.Fill(Ellipse(128, 172, 9, 6.5f), PinkNose);
        cv.Fill(Stroke(Pts.Arc(120, 178, 8, 100, 250), 3.5f) | Stroke(Pts.Arc(136, 178, 8, 110, 260), 3.5f), Ink);
        // The tinted rectangle is larger than the white one on top, leaving a 1.5-pixel outline:
        // left edge 119 against 120.5, bottom 199 against 197.5.
        cv.Fill(Rect(119, 184, 18, 15, 2, 2, 5, 5), Rgba.Hex("#DCD6EC"));
        cv.Fill(Rect(120.5f, 184, 15, 13.5f, 1, 1, 4, 4), Rgba.White);
        cv.Fill(Line(128, 185, 128, 196, 1.6f), Rgba.Hex("#DCD6EC"));
        Cheeks(cv, 172, 52);
    }

    private static void Owl(Canvas cv)
    {
        var feather = Rgba.Hex("#B9845A");
        F(cv, Mirror(s => RoundPoly(4, Mx(52, s), 46, Mx(100, s), 78, Mx(60, s), 100)), feather);
        // One ellipse from y 74 to 306 serves as head and body, which is why Body is not called
        // here.
        F(cv, Ellipse(128, 190, 98, 116), feather);
        cv.Fill(Ellipse(128, 248, 56, 54), Rgba.Hex("#D9A77A"));
        cv.Fill(Ellipse(128, 256, 40, 40), Rgba.Hex("#E6BC92"));
        cv.Fill(Circle(94, 134, 39) | Circle(162, 134, 39), Rgba.Hex("#F3D9B1"));
        foreach (float x in new[] { 94f, 162f })
        {
            cv.Fill(Circle(x, 134, 24), Rgba.White);
            cv.Fill(Circle(x + 2, 136, 16), Palette.Gold);
            Eye(cv, x + 2, 136, 10);
        }
        cv.Fill(RoundPoly(3, 117, 160, 139, 160, 128, 181), Rgba.Hex("#FF9F1C"));
    }

    private static void Frog(Canvas cv)
    {
        var skin = Rgba.Hex("#7BD35A");
        Body(cv, skin);
        cv.Fill(Ellipse(128, 282, 52, 46), Rgba.Hex("#C9F0A8"));
        // Head and eye bulges are one union, so a single gradient runs from y 75 to 228 and no
        // seam shows where they meet.
        F(cv, Ellipse(128, 164, 94, 64) | Circle(82, 108, 33) | Circle(174, 108, 33), skin);
        foreach (float x in new[] { 82f, 174f })
        {
            cv.Fill(Circle(x, 106, 23), Rgba.White);
            Eye(cv, x + 2, 108, 13);
        }
        cv.Fill(Circle(120, 148, 3.2f) | Circle(136, 148, 3.2f), skin.Darken(0.35f));
        Smile(cv, 128, 192, 54, 6);
        Cheeks(cv, 176, 60, 14, 8);
    }

    private static void Robot(Canvas cv)
    {
        var metal = Rgba.Hex("#D6DEE9");
        var dark = Rgba.Hex("#A3AEC0");
        var glow = Rgba.Hex("#5EF2D0");
        // The neck runs from y 200 to 236 and is painted first; the torso starting at 226 and the
        // head ending at 206 hide both its ends.
        cv.Fill(Rect(108, 200, 40, 36), dark);
        F(cv, Rect(56, 226, 144, 90, 32), metal);
        cv.Fill(Circle(128, 258, 10), Palette.Coral);
        cv.Fill(Line(128, 52, 128, 84, 7), dark);
        F(cv, Circle(128, 48, 12), Palette.Coral);
        F(cv, Rect(38, 122, 22, 46, 9) | Rect(196, 122, 22, 46, 9), dark);
        F(cv, Rect(54, 78, 148, 128, 38), metal);
        cv.Fill(Rect(72, 104, 112, 62, 26), Rgba.Hex("#2B2257"));
        foreach (float x in new[] { 104f, 152f })
        {
            // A shadow in the glow colour with no offset becomes a halo; the sharp eye is then
            // filled over its middle.
            cv.Shadow(Circle(x, 133, 11), glow.WithAlpha(0.8f), 4);
            cv.Fill(Circle(x, 133, 11), glow);
            cv.Fill(Circle(x + 3.5f, 129.5f, 3.5f), Rgba.White);
        }
        Smile(cv, 128, 158, 14, 5, glow);
        cv.Fill(Circle(78, 186, 7) | Circle(178, 186, 7), Palette.Coral.WithAlpha(0.7f));
        cv.Fill(Rect(96, 190, 64, 5, 2.5f), dark);
    }

    private static void Penguin(Canvas cv)
    {
        var navy = Rgba.Hex("#2B3A67");
        F(cv, Ellipse(128, 272, 98, 76), navy);
        cv.Fill(Ellipse(128, 284, 58, 60), Rgba.White);
        F(cv, Ellipse(128, 148, 88, 82), navy);
        // The two circles overlap and leave a notch between the eyes: at x 128 their edge is near
        // y 122.5, against 114 at their tops. The ellipse widens the lower face.
        F(cv, Circle(104, 152, 38) | Circle(152, 152, 38) | Ellipse(128, 180, 52, 34), Rgba.White);
        Eyes(cv, 146, 23, 10);
        cv.Fill(RoundPoly(4, 113, 164, 143, 164, 128, 181), Rgba.Hex("#FFA51F"));
        Cheeks(cv, 172, 50, 12, 7);
    }

    private static void Monster(Canvas cv)
    {
        var fur = Rgba.Hex("#7B61FF");
        Body(cv, fur);
        F(cv, Mirror(s => RoundPoly(4, Mx(68, s), 98, Mx(82, s), 42, Mx(104, s), 88)), Rgba.Hex("#FFF1C9"));
        F(cv, Ellipse(128, 150, 90, 80), fur);
        cv.Fill(Circle(76, 168, 9) | Circle(184, 112, 7) | Circle(176, 196, 6) | Circle(66, 128, 5), fur.Darken(0.14f));
        cv.Fill(Circle(128, 124, 35), Rgba.White);
        cv.Fill(Circle(130, 128, 21), Rgba.Hex("#35C7F0"));
        Eye(cv, 131, 129, 12);
        // Keeps the part of the circle under y 176, giving a flat upper lip from which the teeth
        // hang. The tongue is intersected with this shape, so of its circle only y 194 to 200
        // remains.
        var mouth = Circle(128, 166, 34) & Below(176);
        cv.Fill(mouth, Ink);
        cv.Fill((Circle(128, 212, 18) & mouth), Rgba.Hex("#FF6F91"));
        cv.Fill(RoundPoly(1, 107, 176, 117, 176, 112, 187) | RoundPoly(1, 139, 176, 149, 176, 144, 187), Rgba.White);
    }

    private static void Alien(Canvas cv)
    {
        var skin = Rgba.Hex("#8EE07A");
        Body(cv, skin);
        cv.Fill(Line(98, 74, 80, 34, 6) | Line(158, 74, 176, 34, 6), skin.Darken(0.15f));
        F(cv, Circle(79, 30, 11) | Circle(177, 30, 11), Palette.Accent);
        F(cv, Ellipse(128, 140, 90, 78) | Ellipse(128, 182, 58, 42), skin);
        foreach (var (x, rot) in new[] { (95f, 32f), (161f, -32f) })
        {
            // Only the dark ellipse is rotated and mirrored; the highlights keep the same offsets
            // on both sides.
            cv.Fill(Ellipse(x, 144, 24, 15.5f).Rotate(rot, x, 144), Ink);
            cv.Fill(Circle(x + 6, 139, 5), Rgba.White);
            cv.Fill(Circle(x - 6, 148, 2.2f), Rgba.White.WithAlpha(0.7f));
        }
        Smile(cv, 128, 190, 13, 5);
        Cheeks(cv, 176, 52, 12, 7);
    }

    private static void Dog(Canvas cv)
    {
        var fur = Rgba.Hex("#E8BD8A");
        var ear = Rgba.Hex("#9C6B3C");
        Body(cv, fur);
        F(cv, Ellipse(128, 148, 82, 76), fur);
        // Unlike the other animals' ears these follow the head, so they hang over it. The pivot at
        // y 100 is near their upper end, so the lower ends swing.
        F(cv, Ellipse(56, 140, 24, 54).Rotate(16, 56, 100) | Ellipse(200, 140, 24, 54).Rotate(-16, 200, 100), ear);
        cv.Fill(Ellipse(160, 132, 24, 22), ear.Lighten(0.1f));
        cv.Fill(Ellipse(128, 180, 40, 30), Rgba.Hex("#FFF1DF"));
        // The tongue is cut off at y 184, where the mouth line ends, and must come before the
        // mouth so that the dark strokes lie over it.
        cv.Fill(Ellipse(128, 189, 12, 14) & Below(184), Rgba.Hex("#FF6F91"));
        cv.Fill(Line(128, 172, 128, 184, 4) | Stroke(Pts.Arc(128, 178, 12, 120, 240), 4), Ink);
        cv.Fill(Ellipse(128, 166, 14, 10), Ink);
        Eyes(cv, 136, 30, 10);
        Cheeks(cv, 164, 54);
    }
}
