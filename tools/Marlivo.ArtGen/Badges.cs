/*
 * Composes three kinds of artwork as new canvases: round category badges, wide category headers,
 * and trophies with their empty slot and glow. A category id selects the colour through Palette
 * and the pictogram through Glyphs; "any", "coroa" and "brasil" have branches of their own.
 * Pictograms are designed in a square of 100 units and placed with Fit, so parts that belong
 * together must go through the same Fit values to stay aligned.
 */
using static Marlivo.ArtGen.S;

namespace Marlivo.ArtGen;

/// <summary>256x256 round category badges with a white pictogram.</summary>
public static class Badges
{
    /// <summary>
    /// The centre is above the canvas middle because Art.Badge puts its lip and shadow lower: the
    /// face starts at y 12, while the shadow's circle ends near 240.8 before blurring.
    /// </summary>
    private const float Cx = 128, Cy = 122, R = 110;

    public static Canvas Category(string id)
    {
        var cv = new Canvas(256, 256);
        var colour = id switch
        {
            "any" => Palette.Primary,
            "coroa" => Palette.Gold,
            _ => Palette.ColourOf(id),
        };

        // The crown badge passes its own face gradient, so AccentDeep only tints the lip; colour,
        // still Gold, is used later for the pictogram's shadow.
        if (id == "coroa")
            Art.Badge(cv, Cx, Cy, R, Palette.AccentDeep, LinearPaint.Vertical(Cy - R, Cy + R, Palette.GoldLight, Palette.Gold, Palette.AccentDeep));
        else
            Art.Badge(cv, Cx, Cy, R, colour);

        if (id == "any") RainbowRim(cv, Cx, Cy, R);

        // The flag brings its own shadow and colours, so it replaces the white pictogram and
        // returns early.
        if (id == "brasil")
        {
            Flag(cv, Cx, Cy, R * 1.42f);
            return cv;
        }

        // The pictogram for "any" is smaller, 115.5 instead of 140.8, to stay clear of the rim,
        // whose inner edge has a radius of 88.
        float size = id == "any" ? R * 1.05f : R * 1.28f;
        var glyph = Glyphs.ForCategory(id).Fit(Cx, Cy, size);
        Art.Emboss(cv, glyph, colour.Darken(0.55f).WithAlpha(0.45f), R * 0.035f);
        return cv;
    }

    /// <summary>A ring of every category colour: "any category".</summary>
    public static void RainbowRim(Canvas cv, float cx, float cy, float r)
    {
        var band = Circle(cx, cy, r * 0.97f) - Circle(cx, cy, r * 0.8f);
        int n = Palette.Categories.Length;
        for (int k = 0; k < n; k++)
        {
            float a = k * 360f / n;
            // Each wedge is centred on its angle and reaches beyond the band, so the band alone
            // sets the inner and outer edges. With n = 6 it covers 60 degrees. The negative Grow
            // pulls the sides in, leaving thin gaps where the badge shows.
            var wedge = (band & Wedge(cx, cy, r * 1.2f, a - 180f / n, a + 180f / n)).Grow(-r * 0.012f);
            // Shading is taken from the whole band, not the wedge, so light falls evenly around
            // the ring.
            cv.Fill(wedge, Art.VShade(band, Palette.Categories[k].Colour, 0.15f, 0.05f));
        }
    }

    /// <summary>The flag motif in its colours: green field, yellow diamond, blue disc with a white band.</summary>
    public static void Flag(Canvas cv, float cx, float cy, float size)
    {
        // Every flag part passes through this one placement, tilt included; a part placed
        // differently would slip out of register.
        Shape P(Shape s) => s.Fit(cx, cy, size, -6);
        var field = P(Rect(12, 25, 76, 50, 9));
        cv.Shadow(field, Palette.BrasilGreen.Darken(0.6f).WithAlpha(0.45f), size * 0.012f, 0, size * 0.025f);
        cv.Fill(field.Grow(size * 0.03f), Rgba.White);
        cv.Fill(field, Art.VShade(field, Palette.BrasilGreen, 0.15f, 0.1f));
        var diamond = P(RoundPoly(2, 50, 31, 81, 50, 50, 69, 19, 50));
        cv.Fill(diamond, Art.VShade(diamond, Rgba.Hex("#FFD43B"), 0.2f, 0.05f));
        var disc = P(Circle(50, 50, 13.5f));
        cv.Fill(disc, Art.VShade(disc, Palette.BrasilBlue, 0.15f, 0.1f));
        // The white band is the outline of a larger circle centred at (41, 79), cut by the disc so
        // it cannot spill onto the diamond.
        cv.Fill(P(Circle(41, 79, 36).Outline(4) & Circle(50, 50, 13.5f)), Rgba.White);
    }
}

/// <summary>1080x320 category header: gradient, faint pattern of the pictogram, rounded bottom corners.</summary>
public static class Headers
{
    public static Canvas Make(string id)
    {
        const int W = 1080, H = 320;
        var cv = new Canvas(W, H);
        var c = Palette.ColourOf(id);
        var lipColour = id == "brasil" ? Palette.BrasilGreen : c.Darken(0.25f);
        // Starting at y -100 keeps the upper edge off the canvas, so no soft edge appears at the
        // top. This shape ends at 320 and face at 308, which leaves a 12-pixel lip.
        var outer = Rect(0, -100, W, H + 100, 0, 0, 72, 72);
        var face = Rect(0, -100, W, H + 100 - 12, 0, 0, 66, 66);
        cv.Fill(outer, lipColour);

        // the face is painted on its own layer so soft shapes and the pattern stop at its edge
        var top = new Canvas(W, H);
        top.Fill(face, new LinearPaint(0, 0, W * 0.6f, H * 1.6f, c.Lighten(0.16f), c, c.Darken(0.1f)));
        top.FillSoft(Circle(880, 20, 220), Rgba.White.WithAlpha(0.1f), 90);
        top.FillSoft(Circle(110, 330, 170), Rgba.White.WithAlpha(0.08f), 90);
        top.FillSoft(Circle(560, -160, 240), Rgba.Black.WithAlpha(0.06f), 90);

        var glyph = Glyphs.ForCategory(id);
        var patternColour = id == "brasil" ? Palette.BrasilGreen.WithAlpha(0.2f) : Rgba.White.WithAlpha(0.11f);
        // Seeding from the id makes a header identical on each run. Every cell draws two numbers,
        // size first and then rotation, so changing the order of calls or the number of cells
        // alters the pattern.
        var rng = new Rng(Seed(id));
        for (int row = 0; row < 4; row++)
        {
            // Columns start at -1 so that odd rows, shifted by 75, also fill the left edge: their
            // first pictogram is centred at x -35.
            for (int col = -1; col < 9; col++)
            {
                float x = col * 150 + (row % 2) * 75 + 40;
                float y = row * 96 + 18;
                float size = 70 + rng.Range(-8, 10);
                float rot = -16 + rng.Range(-8, 8);
                top.Fill(glyph.Fit(x, y, size, rot), patternColour);
            }
        }
        top.ClipTo(face);
        cv.Draw(top);

        // thin light line above the lip
        cv.Fill(face.Outline(3) & Below(H - 140), Rgba.White.WithAlpha(0.14f));
        return cv;
    }

    /// <summary>
    /// Hashes the characters in the FNV-1a manner, since string.GetHashCode differs between
    /// processes. The multiplication wraps in 32 bits. Setting the lowest bit makes the seed odd
    /// and therefore never zero.
    /// </summary>
    private static uint Seed(string id)
    {
        uint h = 2166136261;
        foreach (char ch in id) h = (h ^ ch) * 16777619;
        return h | 1;
    }
}

/// <summary>Trophy cups in three metals, the empty slot, and the reveal glow.</summary>
public static class Trophies
{
    /// <summary>A cup whose <paramref name="stars"/> (bronze 1, silver 2, gold 3) tell the metals apart without their colour.</summary>
    public static Canvas Cup(Rgba light, Rgba mid, Rgba dark, int stars)
    {
        var cv = new Canvas(256, 256);
        Shape P(Shape s) => s.Fit(128, 124, 222);
        var cup = P(Glyphs.TrophyCup());
        var plinth = P(Glyphs.TrophyBase());
        var all = cup | plinth;
        var b = all.Bounds;

        cv.Shadow(all, Rgba.Black.WithAlpha(0.35f), 5, 0, 6);
        // Both metal gradients run across the joint bounds of cup and plinth, so their highlights
        // line up although the plinth is narrower or wider than the cup.
        var metal = new LinearPaint(b.X0, 0, b.X1, 0, [new Stop(0, mid), new Stop(0.28f, light), new Stop(0.55f, mid), new Stop(1, dark)]);
        var plinthMetal = new LinearPaint(b.X0, 0, b.X1, 0, [new Stop(0, mid.Darken(0.15f)), new Stop(0.3f, mid), new Stop(1, dark.Darken(0.2f))]);
        cv.Fill(plinth, plinthMetal);
        cv.Fill(P(Rect(26, 80, 48, 3)), Rgba.Black.WithAlpha(0.15f));
        cv.Fill(P(Rect(39, 84, 22, 5, 2)), light.WithAlpha(0.75f));
        cv.Fill(cup, metal);

        // inner rim shade and emblem
        cv.Fill(P(Rect(22, 19, 56, 3.5f)), dark.WithAlpha(0.45f));
        // More stars mean smaller ones, so the row fits the cup. Counts other than 1 and 2 use the
        // sizes for three.
        var (radius, gap) = stars switch { 1 => (11.5f, 0f), 2 => (8.5f, 16f), _ => (7.4f, 14.5f) };
        for (var i = 0; i < stars; i++)
        {
            // Centres the row on x 50: two stars land at 42 and 58, three at 35.5, 50 and 64.5.
            var x = 50 + (i - (stars - 1) / 2f) * gap;
            var star = P(Star(x, 36, 5, radius, radius * 0.45f).Grow(1.2f));
            cv.Shadow(star, dark.Darken(0.3f).WithAlpha(0.6f), 1.2f, 0, 2);
            cv.Fill(star, LinearPaint.Vertical(star.Bounds.Y0, star.Bounds.Y1, Rgba.White, light));
        }

        // highlights
        cv.Fill(P(Line(30, 23, 33, 40, 4.5f)), Rgba.White.WithAlpha(0.55f));
        cv.Fill(P(Circle(30.5f, 46, 2.2f)), Rgba.White.WithAlpha(0.45f));
        cv.Fill(P(Rect(20, 11, 60, 2.5f, 1.2f)), Rgba.White.WithAlpha(0.5f));
        return cv;
    }

    public static Canvas Empty()
    {
        var cv = new Canvas(256, 256);
        var all = Glyphs.Trophy().Fit(128, 124, 222);
        cv.Fill(all, Palette.Empty.WithAlpha(0.2f));
        cv.Fill(all.Grow(-3).Outline(6), Palette.Empty.WithAlpha(0.9f));
        // Matches the position and size of the one-star cup's emblem, so slot and cup line up.
        cv.Fill(Star(50, 36, 5, 11.5f, 5.2f).Grow(1.2f).Fit(128, 124, 222), Palette.Empty.WithAlpha(0.45f));
        return cv;
    }

    public static Canvas Glow()
    {
        var cv = new Canvas(512, 512);
        const float C = 256;
        var warm = Rgba.Hex("#FFF4CF");
        var rays = new List<Shape>();
        for (int k = 0; k < 16; k++)
        {
            float a = k * 22.5f;
            // Rays are 11 degrees wide every 22.5 degrees. They reach 260, past the point where
            // fade hits zero at 256, so their ends stay invisible.
            rays.Add(Wedge(C, C, 260, a - 5.5f, a + 5.5f));
        }
        var fade = new RadialPaint(C, C, 256, [new Stop(0, warm.WithAlpha(0.85f)), new Stop(0.35f, warm.WithAlpha(0.45f)), new Stop(0.8f, warm.WithAlpha(0.08f)), new Stop(1, warm.WithAlpha(0))]);
        cv.FillSoft(Union(rays), fade, 5);
        cv.Fill(Circle(C, C, 250), new RadialPaint(C, C, 250, [new Stop(0, warm.WithAlpha(0.9f)), new Stop(0.25f, warm.WithAlpha(0.45f)), new Stop(0.6f, warm.WithAlpha(0.1f)), new Stop(1, warm.WithAlpha(0))]));
        return cv;
    }
}
