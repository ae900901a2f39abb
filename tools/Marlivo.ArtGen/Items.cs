/*
 * Draws the power-up badges and the interface icons, returning a new canvas from each call and
 * keeping no state between calls. PowerUps has one method per badge, while Icons.Make picks the
 * drawing by name: coloured icons go to a helper, and the rest become a flat white glyph looked up
 * in White. Shapes are laid out in glyph units and then placed on the canvas with Fit. Later fills
 * cover earlier ones, so the order of the calls decides what stays visible.
 */
using static Marlivo.ArtGen.S;

namespace Marlivo.ArtGen;

/// <summary>192x192 power-up badges.</summary>
public static class PowerUps
{
    private const float Cx = 96, Cy = 91, R = 82;

    public static Canvas Bomb()
    {
        var cv = new Canvas(192, 192);
        Art.Badge(cv, Cx, Cy, R, Palette.Wrong);
        // Parts share one centre and one size (82 * 1.45 = 118.9), so they keep their places
        // relative to each other. A part drawn without P would land at its raw glyph coordinates.
        Shape P(Shape s) => s.Fit(Cx, Cy + 2, R * 1.45f);
        var body = P(Circle(45, 58, 27));
        var cap = P(Rect(51, 23, 17, 15, 3).Rotate(40, 59.5f, 30.5f));
        var fuse = P(Stroke(Pts.Cubic(new Vec2(63, 25), new Vec2(68, 16), new Vec2(74, 20), new Vec2(79, 12), 16), 4.5f));
        cv.Shadow(body | cap, Rgba.Black.WithAlpha(0.35f), 2, 0, 3);
        // Fuse, cap and body are filled in this order so that each hides the joint of the one
        // before: the fuse starts inside the cap, and the cap's lower end goes under the body.
        cv.Fill(fuse, Rgba.Hex("#E8C58A"));
        cv.Fill(cap, Art.VShade(cap, Rgba.Hex("#4A4470"), 0.2f, 0.1f));
        // The highlight is placed from the bounds of the fitted body, so its offsets and radius
        // are canvas pixels, not glyph units.
        cv.Fill(body, new RadialPaint(body.Bounds.X0 + 18, body.Bounds.Y0 + 16, 62, Rgba.Hex("#5A5290"), Palette.Navy, Rgba.Hex("#140F2E")));
        cv.Fill(P(Ellipse(35, 47, 8, 5).Rotate(-38, 35, 47)), Rgba.White.WithAlpha(0.45f));
        var spark = P(Star(80, 12, 8, 11, 4.5f, 10));
        cv.Shadow(spark, Palette.Accent.WithAlpha(0.8f), 3);
        cv.Fill(spark, Palette.Accent);
        cv.Fill(P(Star(80, 12, 8, 5.5f, 2.5f, 10)), Rgba.White);
        return cv;
    }

    public static Canvas Skip()
    {
        var cv = new Canvas(192, 192);
        Art.Badge(cv, Cx, Cy, R, Palette.Primary);
        Art.Emboss(cv, Glyphs.FastForward().Fit(Cx + 2, Cy, R * 1.15f), Palette.Primary.Darken(0.55f).WithAlpha(0.45f), 3);
        return cv;
    }

    public static Canvas ExtraTime()
    {
        var cv = new Canvas(192, 192);
        Art.Badge(cv, Cx, Cy, R, Palette.Right);
        Art.Emboss(cv, Glyphs.Stopwatch().Fit(Cx - 4, Cy + 2, R * 1.2f), Palette.Right.Darken(0.55f).WithAlpha(0.45f), 3);
        // "+" tag in the corner
        float tx = Cx + R * 0.6f, ty = Cy - R * 0.58f, tr = R * 0.3f;
        cv.Shadow(Circle(tx, ty, tr), Rgba.Black.WithAlpha(0.3f), 2, 0, 3);
        Art.Raised(cv, Circle(tx, ty, tr), Palette.Accent, 3);
        var plus = Line(tx - tr * 0.5f, ty, tx + tr * 0.5f, ty, tr * 0.32f) | Line(tx, ty - tr * 0.5f, tx, ty + tr * 0.5f, tr * 0.32f);
        Art.Emboss(cv, plus, Palette.AccentDeep.Darken(0.3f).WithAlpha(0.5f), 1.5f);
        return cv;
    }
}

/// <summary>128x128 interface icons: white pictograms for tinting, plus a few coloured ones.</summary>
public static class Icons
{
    /// <summary>
    /// Each name here needs a case in Make or in White; one found in neither makes Make throw an
    /// ArgumentException.
    /// </summary>
    public static readonly string[] Names =
    [
        "tick", "cross", "coin", "gear", "close", "sound_on", "sound_off", "music_on", "music_off",
        "info", "help", "home", "back", "play", "star", "lock", "clock", "trophy", "crown", "heart",
        "leaderboard", "cart", "gift", "shuffle", "people", "calendar", "theme", "ad", "xp",
    ];

    private const float C = 64, Size = 112;

    public static Canvas Make(string name)
    {
        var cv = new Canvas(128, 128);
        switch (name)
        {
            case "tick": Disc(cv, Palette.Right, Glyphs.Check()); break;
            case "cross": Disc(cv, Palette.Wrong, Glyphs.Cross()); break;
            case "coin": Coin(cv); break;
            case "star": Coloured(cv, Glyphs.StarShape(), Palette.Gold); break;
            case "heart": Coloured(cv, Glyphs.Heart(), Palette.Coral); break;
            case "crown": Coloured(cv, Glyphs.Crown(), Palette.Gold); break;
            case "trophy": Coloured(cv, Glyphs.Trophy(), Palette.Gold); break;
            case "gift": Gift(cv); break;
            case "xp": Xp(cv); break;
            default: cv.Fill(White(name).Fit(C, C, Size), Rgba.White); break;
        }
        return cv;
    }

    private static Shape White(string name) => name switch
    {
        "gear" => Glyphs.Gear(),
        "close" => Glyphs.Close(),
        "sound_on" => Glyphs.SoundOn(),
        "sound_off" => Glyphs.SoundOff(),
        "music_on" => Glyphs.MusicOn(),
        "music_off" => Glyphs.MusicOff(),
        "info" => Glyphs.Info(),
        "help" => Glyphs.Help(),
        "home" => Glyphs.Home(),
        "back" => Glyphs.Back(),
        "play" => Glyphs.Play(),
        "lock" => Glyphs.Lock(),
        "clock" => Glyphs.Clock(),
        "leaderboard" => Glyphs.Leaderboard(),
        "cart" => Glyphs.Cart(),
        "shuffle" => Glyphs.Shuffle(),
        "people" => Glyphs.People(),
        "calendar" => Glyphs.Calendar(),
        "theme" => Glyphs.Theme(),
        "ad" => Glyphs.Ad(),
        _ => throw new ArgumentException($"unknown icon {name}"),
    };

    private static void Disc(Canvas cv, Rgba colour, Shape mark)
    {
        // The centre sits 2 px above the middle, so the circle spans y 6 to 118 and leaves 10 px
        // free below it.
        var disc = Circle(C, C - 2, 56);
        Art.Raised(cv, disc, colour, 4);
        Art.Gloss(cv, C, C - 2, 56, 0.18f);
        Art.Emboss(cv, mark.Fit(C, C - 2, 112), colour.Darken(0.5f).WithAlpha(0.45f), 2.5f);
    }

    private static void Coloured(Canvas cv, Shape glyph100, Rgba colour)
    {
        var s = glyph100.Fit(C, C - 3, Size);
        Art.Raised(cv, s, colour, 4);
        // Subtracting a copy moved down by 4 px leaves a thin strip along the edges that face up,
        // which reads as light from above.
        cv.Fill(s - s.Move(0, 4), Rgba.White.WithAlpha(0.28f));
    }

    private static void Coin(Canvas cv)
    {
        var outer = Circle(C, C - 3, 54);
        Art.Raised(cv, outer, Palette.GoldDark, 5, 0.35f);
        var face = Circle(C, C - 3, 44);
        // The gradient runs from y 17 to 105, exactly the top and bottom of the face (centre 61,
        // radius 44). Change these limits together with the circle.
        cv.Fill(face, LinearPaint.Vertical(C - 47, C + 41, Palette.GoldLight, Palette.Gold, Palette.AccentDeep));
        var star = Star(C, C - 1, 5, 26, 11.5f).Grow(2);
        cv.Fill(star.Move(0, 2.5f), Palette.GoldDark);
        cv.Fill(star, LinearPaint.Vertical(C - 30, C + 25, Rgba.White, Palette.GoldLight));
        // In C# the minus binds tighter than &, so the 4 px ring between radii 50 and 54 is formed
        // first and then cut by Above(44).
        cv.Fill(Circle(C, C - 3, 54) - Circle(C, C - 3, 50) & Above(C - 20), Rgba.White.WithAlpha(0.3f));
    }

    private static void Gift(Canvas cv)
    {
        Shape P(Shape s) => s.Fit(C, C, Size);
        var box = P(Rect(18, 46, 64, 42, 3, 3, 7, 7));
        var lid = P(Rect(13, 33, 74, 16, 5));
        var box_ribbon = P(Rect(44, 46, 12, 42));
        var lid_ribbon = P(Rect(43, 33, 14, 16));
        var bow = P(Union(
            Ellipse(37, 23, 12, 8).Rotate(25, 37, 23).Outline(6),
            Ellipse(63, 23, 12, 8).Rotate(-25, 63, 23).Outline(6),
            Circle(50, 29, 6)));
        var pink = Rgba.Hex("#FF5C8A");
        cv.Shadow(box | lid, Rgba.Black.WithAlpha(0.3f), 2, 0, 3);
        Art.Raised(cv, box, pink, 0);
        // The shade covers glyph rows 46 to 52, but the lid painted next reaches down to 49, so
        // only the lower three units remain visible as the lid's shadow. It is intersected with
        // the box to stay inside its outline.
        cv.Fill(box & P(Rect(18, 46, 64, 6)), Rgba.Black.WithAlpha(0.15f));
        Art.Raised(cv, lid, pink.Lighten(0.1f), 3);
        cv.Fill(box_ribbon, Art.VShade(box_ribbon, Palette.Gold, 0.2f, 0.1f));
        cv.Fill(lid_ribbon, Art.VShade(lid_ribbon, Palette.Gold, 0.3f, 0.05f));
        Art.Raised(cv, bow, Palette.Gold, 2);
    }

    private static void Xp(Canvas cv)
    {
        var hexRound = Poly(Pts.Regular(C, C - 2, 6, 50, 0)).Grow(5);
        // The same blue is written again in the emboss shade below; change both together.
        Art.Raised(cv, hexRound, Rgba.Hex("#3C8DDE"), 4);
        Art.Gloss(cv, C, C - 2, 52, 0.2f);
        Art.Emboss(cv, Glyphs.Letters_XP().Fit(C + 1, C - 2, 104), Rgba.Hex("#3C8DDE").Darken(0.55f).WithAlpha(0.5f), 2.5f);
    }
}
