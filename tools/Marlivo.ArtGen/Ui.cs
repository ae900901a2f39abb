/*
 * Draws the stretchable interface pieces, the app background, the spinner wheel with its pointer
 * and hub, the particle sprites and the emblem. Each method starts a new canvas, fills shapes from
 * back to front and returns it, so moving a call changes what covers what. The methods do not call
 * one another; what they share are the colours in Palette and, for the wheel, the constants for
 * its centre and radii. Many pieces are white because a tint multiplied in later can only darken
 * them.
 */
using static Marlivo.ArtGen.S;

namespace Marlivo.ArtGen;

/// <summary>White interface pieces for runtime tinting and 9-slicing, and the app background.</summary>
public static class Ui
{
    // multiplies with the tint to give the darker lower edge of buttons
    private static readonly Rgba Lip = Rgba.Hex("#B9B6CC");

    public static Canvas Panel()
    {
        // Corners of radius 40 leave a middle band of 48 px that can stretch without distorting
        // them.
        var cv = new Canvas(128, 128);
        cv.Fill(Rect(0, 0, 128, 128, 40), Rgba.White);
        return cv;
    }

    public static Canvas PanelShadow()
    {
        var cv = new Canvas(160, 160);
        // The 16 px margin gives the shadow room, so the corner curves end 56 px from the image
        // edge, not 40.
        var panel = Rect(16, 16, 128, 128, 40);
        cv.Shadow(panel, Rgba.Black.WithAlpha(0.38f), 5, 0, 4);
        cv.Fill(panel, Rgba.White);
        return cv;
    }

    /// <summary>
    /// Both states keep the same canvas size and the same bottom edge at y 128, so swapping them
    /// does not make the button jump.
    /// </summary>
    public static Canvas Button(bool pressed)
    {
        var cv = new Canvas(128, 128);
        // pressed: the face sinks 6 px, leaving 4 px of edge instead of 10
        float top = pressed ? 6 : 0;
        cv.Fill(Rect(0, top, 128, 128 - top, 40), Lip);
        var face = Rect(0, top, 128, 118, 40);
        var faceColour = pressed ? Rgba.Hex("#ECEBF3") : Rgba.White;
        cv.Fill(face, faceColour);
        if (!pressed) cv.Fill(face - face.Move(0, 3), Rgba.White);
        return cv;
    }

    public static Canvas Pill()
    {
        var cv = new Canvas(128, 64);
        // The radius is half the height, which makes both ends full semicircles.
        cv.Fill(Rect(0, 0, 128, 64, 32), Rgba.White);
        return cv;
    }

    public static Canvas Circle()
    {
        var cv = new Canvas(256, 256);
        // Inside this class the bare name Circle means the method itself, so the shape needs the S
        // prefix; the same goes for Ring.
        cv.Fill(S.Circle(128, 128, 127.5f), Rgba.White);
        return cv;
    }

    public static Canvas Ring()
    {
        var cv = new Canvas(256, 256);
        // The band is 26 px wide around radius 113, so it spans 100 to 126 and stays 2 px clear of
        // the image edge.
        cv.Fill(S.Ring(128, 128, 113, 26), Rgba.White);
        return cv;
    }

    public static Canvas BarBg()
    {
        var cv = new Canvas(64, 32);
        var bar = Rect(0, 0, 64, 32, 16);
        cv.Fill(bar, Rgba.White);
        // inset: a faint shade along the top inside edge
        cv.Fill(bar - Rect(0, 4, 64, 32, 16), Rgba.Black.WithAlpha(0.14f));
        return cv;
    }

    public static Canvas BarFill()
    {
        var cv = new Canvas(64, 32);
        var bar = Rect(0, 0, 64, 32, 16);
        cv.Fill(bar, Rgba.Hex("#EEEDF5"));
        // The copy is moved up here, so the strip that remains lies along the bottom edge, the
        // reverse of BarBg.
        cv.Fill(bar - Rect(0, -4, 64, 32, 16), Rgba.Black.WithAlpha(0.12f));
        cv.Fill(Rect(9, 5, 46, 7, 3.5f), Rgba.White);
        return cv;
    }

    public static Canvas Dim()
    {
        var cv = new Canvas(8, 8);
        cv.Fill(Rgba.White);
        return cv;
    }

    public static Canvas GradientV()
    {
        var cv = new Canvas(8, 256);
        // Both ends are white and only alpha changes. Fading to Rgba.Clear would pull the colour
        // towards black, because colours are mixed without premultiplying.
        cv.Fill(LinearPaint.Vertical(0, 256, Rgba.White, Rgba.White.WithAlpha(0)));
        return cv;
    }

    public static Canvas Background()
    {
        const int W = 1080, H = 1920;
        var cv = new Canvas(W, H);
        cv.Fill(LinearPaint.Vertical(0, H, Palette.BackgroundTop, Palette.Background, Palette.BackgroundBottom));
        cv.FillSoft(S.Circle(180, 260, 330), Palette.Primary.WithAlpha(0.16f), 420);
        cv.FillSoft(S.Circle(1000, 820, 300), Palette.Coral.WithAlpha(0.08f), 400);
        cv.FillSoft(S.Circle(80, 1420, 320), Rgba.Hex("#3C8DDE").WithAlpha(0.1f), 420);
        cv.FillSoft(S.Circle(900, 1800, 300), Palette.Primary.WithAlpha(0.12f), 400);

        // a sprinkle of faint rounded shapes
        var rng = new Rng(20240611);
        var faint = Rgba.White.WithAlpha(0.035f);
        for (int i = 0; i < 26; i++)
        {
            float x = rng.Range(40, W - 40), y = rng.Range(40, H - 40), s = rng.Range(22, 54);
            Shape shape = (i % 3) switch
            {
                0 => S.Ring(x, y, s * 0.5f, s * 0.16f),
                1 => S.Circle(x, y, s * 0.22f),
                _ => (Line(x - s * 0.4f, y, x + s * 0.4f, y, s * 0.16f) | Line(x, y - s * 0.4f, x, y + s * 0.4f, s * 0.16f)).Rotate(rng.Range(0, 45), x, y),
            };
            cv.Fill(shape, faint);
        }
        return cv;
    }
}

/// <summary>The spinner wheel, its pointer and its centre button.</summary>
public static class Wheel
{
    /// <summary>
    /// The rim is the 36 px between the two radii, and 8 px remain outside it for the shadow.
    /// </summary>
    private const float C = 512, SectorR = 468, RimR = 504;

    public static Canvas Disc()
    {
        var cv = new Canvas(1024, 1024);
        cv.Shadow(S.Circle(C, C + 4, RimR), Rgba.Black.WithAlpha(0.4f), 3);
        cv.Fill(S.Circle(C, C, RimR), LinearPaint.Vertical(C - RimR, C + RimR, Rgba.White, Rgba.Hex("#F1EEFF"), Rgba.Hex("#DCD6F7")));
        cv.Fill(S.Ring(C, C, RimR - 1.5f, 3), Rgba.Hex("#C9C1F2"));

        for (int i = 0; i < 12; i++)
        {
            string id = Palette.WheelOrder[i];
            var baseColour = Palette.ColourOf(id);
            // Twelve is even, so light and plain sectors alternate all the way round. The crown
            // sectors ignore this colour and use their own gold paint.
            var colour = i % 2 == 1 ? baseColour.Lighten(0.14f) : baseColour;
            // Sector i is centred on i * 30°, so the first one straddles the top and index 3
            // covers 75° to 105°.
            var wedge = Wedge(C, C, SectorR, i * 30 - 15, i * 30 + 15);
            var paint = id == "coroa"
                ? new RadialPaint(C, C, SectorR, [new Stop(0, Palette.GoldDark.Darken(0.12f)), new Stop(0.5f, Palette.AccentDeep), new Stop(1, Palette.Gold)])
                : new RadialPaint(C, C, SectorR, [new Stop(0, colour.Darken(0.18f)), new Stop(0.55f, colour), new Stop(1, colour.Lighten(0.08f))]);
            cv.Fill(wedge, paint);
        }

        // inner shade under the rim, separators
        cv.Fill(S.Circle(C, C, SectorR) - S.Circle(C, C, SectorR - 10), Rgba.Black.WithAlpha(0.12f));
        for (int i = 0; i < 12; i++)
        {
            // The separators lie on the wedge borders at 15°, 45° and so on, and must come after
            // the wedges to cover their seams.
            var a = Vec2.Polar(C, C, 40, i * 30 + 15);
            var b = Vec2.Polar(C, C, SectorR, i * 30 + 15);
            cv.Fill(Line(a.X, a.Y, b.X, b.Y, 4), Rgba.White.WithAlpha(0.6f));
        }
        cv.Fill(S.Circle(C, C, 178), Rgba.Black.WithAlpha(0.12f));

        for (int i = 0; i < 12; i++)
        {
            string id = Palette.WheelOrder[i];
            var p = Vec2.Polar(C, C, 330, i * 30);
            // The glyph turns with its sector, so its top points outwards and it stands upright
            // when that sector is at the top.
            var glyph = Glyphs.ForCategory(id).Fit(p.X, p.Y, id == "coroa" ? 124 : 118, i * 30);
            var shadow = (id == "coroa" ? Palette.GoldDark : Palette.ColourOf(id)).Darken(0.55f).WithAlpha(0.5f);
            // The offset is the same for each glyph and does not turn with it, so the shadows all
            // fall in one direction.
            var d = Vec2.Polar(0, 0, 4, 180);
            cv.Shadow(glyph, shadow, 2.5f, d.X, d.Y);
            cv.Fill(glyph, Rgba.White);
        }

        // bulbs on the rim
        for (int k = 0; k < 24; k++)
        {
            // The half step of 7.5° puts two bulbs on each sector, 7.5° either side of its centre,
            // and none on a separator.
            var p = Vec2.Polar(C, C, (SectorR + RimR) / 2 + 0.5f, k * 15 + 7.5f);
            var bulb = S.Circle(p.X, p.Y, 8.5f);
            cv.Shadow(bulb, Rgba.Hex("#FFB800").WithAlpha(0.55f), 3.5f);
            cv.Fill(bulb, new RadialPaint(p.X - 2.5f, p.Y - 2.5f, 11, Rgba.Hex("#FFFBE0"), Rgba.Hex("#FFD23F"), Rgba.Hex("#F0A500")));
        }
        return cv;
    }

    public static Canvas Pointer()
    {
        var cv = new Canvas(128, 160);
        // The triangle's upper corners sit where tangents from the tip touch the circle: 40 * 40 /
        // 90 is about 17.8 below its centre. This lets the sides leave the curve without a kink,
        // so move the corners if the radius or tip changes.
        var pin = S.Circle(64, 54, 40) | Poly(28.2f, 71.4f, 99.8f, 71.4f, 64, 144).Grow(1.5f);
        cv.Shadow(pin.Grow(6), Rgba.Black.WithAlpha(0.4f), 3, 0, 4);
        // The white outline is the same pin grown by 6 px and painted first. The gradient limits,
        // 8 to 152, follow the grown shape, and those of the inner fill, 14 to 146, follow the
        // plain one.
        cv.Fill(pin.Grow(6), LinearPaint.Vertical(8, 152, Rgba.White, Rgba.Hex("#E9E5FB")));
        cv.Fill(pin, LinearPaint.Vertical(14, 146, Palette.Coral.Lighten(0.18f), Palette.Coral, Palette.Coral.Darken(0.15f)));
        cv.Fill(pin - pin.Move(0, 5), Rgba.White.WithAlpha(0.25f));
        cv.Shadow(S.Circle(64, 54, 15), Palette.Coral.Darken(0.5f).WithAlpha(0.5f), 1.5f, 0, 2);
        cv.Fill(S.Circle(64, 54, 15), Rgba.White);
        return cv;
    }

    public static Canvas Hub()
    {
        var cv = new Canvas(320, 320);
        const float X = 160, Y = 156;
        cv.Shadow(S.Circle(X, Y + 6, 142), Rgba.Black.WithAlpha(0.4f), 6);
        cv.Fill(S.Circle(X, Y, 142), LinearPaint.Vertical(Y - 142, Y + 142, Rgba.White, Rgba.Hex("#E4DFFA")));
        var face = S.Circle(X, Y, 118);
        // The darker copy goes down first and 6 px lower, so only a crescent shows under the face.
        cv.Fill(face.Move(0, 6), Palette.Primary.Darken(0.35f));
        cv.Fill(face, LinearPaint.Vertical(Y - 118, Y + 118, Palette.Primary.Lighten(0.28f), Palette.Primary, Palette.Primary.Darken(0.12f)));
        cv.Fill(S.Ring(X, Y, 106, 3), Rgba.White.WithAlpha(0.2f));
        Art.Gloss(cv, X, Y, 118, 0.22f);
        return cv;
    }
}

/// <summary>Particle sprites, white for runtime tinting.</summary>
public static class Fx
{
    public static Canvas Confetti()
    {
        var cv = new Canvas(32, 16);
        cv.Fill(Rect(1, 1, 30, 14, 3), Rgba.White);
        return cv;
    }

    public static Canvas Sparkle()
    {
        var cv = new Canvas(64, 64);
        cv.Fill(S.Circle(32, 32, 30), new RadialPaint(32, 32, 30, Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0.12f), Rgba.White.WithAlpha(0)));
        // Four curves run from tip to tip, each starting where the last one ended. Their control
        // points lie 3 px from the centre on both axes, which pulls the sides inwards and makes
        // the points sharp.
        var star = Poly(Pts.Join(
            Pts.Quad(new Vec2(32, 2), new Vec2(35, 29), new Vec2(62, 32), 10),
            Pts.Quad(new Vec2(62, 32), new Vec2(35, 35), new Vec2(32, 62), 10),
            Pts.Quad(new Vec2(32, 62), new Vec2(29, 35), new Vec2(2, 32), 10),
            Pts.Quad(new Vec2(2, 32), new Vec2(29, 29), new Vec2(32, 2), 10)));
        cv.Fill(star, Rgba.White);
        return cv;
    }

    public static Canvas Drop()
    {
        var cv = new Canvas(16, 32);
        // As in the wheel's pointer, the triangle meets the circle close to its tangent points,
        // giving a smooth drop.
        var drop = S.Circle(8, 22.5f, 6.8f) | Poly(8, 1.5f, 14.4f, 20.2f, 1.6f, 20.2f);
        cv.Fill(drop, Rgba.White);
        return cv;
    }

    public static Canvas Soft()
    {
        var cv = new Canvas(64, 64);
        // Alpha reaches zero at radius 32, right at the image edge, so the sprite shows no visible
        // border.
        cv.Fill(S.Circle(32, 32, 32), new RadialPaint(32, 32, 32,
            [new Stop(0, Rgba.White), new Stop(0.3f, Rgba.White.WithAlpha(0.75f)), new Stop(0.65f, Rgba.White.WithAlpha(0.22f)), new Stop(1, Rgba.White.WithAlpha(0))]));
        return cv;
    }
}

/// <summary>The game's emblem: a speech bubble with a question mark inside a ring of category colours.</summary>
public static class Logo
{
    public static Canvas Emblem()
    {
        var cv = new Canvas(512, 512);
        const float C = 256, R = 234;
        cv.Shadow(S.Circle(C, C + 8, R), Rgba.Black.WithAlpha(0.4f), 7);
        cv.Fill(S.Circle(C, C, R), Rgba.White);
        var band = S.Circle(C, C, R - 10) - S.Circle(C, C, R - 44);
        int n = Palette.Categories.Length;
        for (int k = 0; k < n; k++)
        {
            float a = k * 360f / n;
            // The wedge reaches past the ring, so only the band limits the segment's radii.
            // Shrinking by 2.5 px on each side leaves gaps of about 5 px where the white disc
            // shows between neighbours. With ten categories each wedge spans 36°, the first
            // centred at the top.
            var seg = (band & Wedge(C, C, R * 1.2f, a - 180f / n, a + 180f / n)).Grow(-2.5f);
            cv.Fill(seg, Art.VShade(band, Palette.Categories[k].Colour, 0.15f, 0.05f));
        }
        var inner = S.Circle(C, C, R - 50);
        cv.Fill(inner, LinearPaint.Vertical(C - R, C + R, Rgba.Hex("#5140C2"), Palette.Background, Palette.BackgroundBottom));
        Art.Gloss(cv, C, C, R - 50, 0.12f);

        // Body and tail are joined into one shape so that the shadow, the lower edge and the
        // gradient treat them as a single outline.
        var bubble = Rect(132, 140, 248, 196, 88) | RoundPoly(8, 186, 300, 250, 322, 160, 390);
        cv.Shadow(bubble, Rgba.Black.WithAlpha(0.45f), 5, 0, 9);
        cv.Fill(bubble.Move(0, 8), Rgba.Hex("#CFC8F5"));
        cv.Fill(bubble, LinearPaint.Vertical(140, 390, Rgba.White, Rgba.Hex("#F1EEFF")));

        var mark = Glyphs.QuestionMark().Fit(C, 236, 178);
        // The dark copy, 6 px lower, is painted before the mark and gives it thickness.
        cv.Fill(mark.Move(0, 6), Palette.Coral.Darken(0.3f));
        cv.Fill(mark, LinearPaint.Vertical(150, 320, Rgba.Hex("#FF8A3D"), Palette.Coral, Rgba.Hex("#E0478F")));

        // Each entry holds the centre and outer radius of one four-pointed sparkle; the inner
        // radius follows as 0.32 of the outer.
        foreach (var (x, y, s) in new[] { (388f, 128f, 30f), (410f, 176f, 16f), (106f, 150f, 18f) })
        {
            var sp = Star(x, y, 4, s, s * 0.32f);
            cv.Shadow(sp, Rgba.Hex("#FFE58A").WithAlpha(0.7f), 3);
            cv.Fill(sp, Rgba.White);
        }
        return cv;
    }
}
