/*
 * Draws four pictures for each entry in the table of seasonal themes. AddTo registers them as
 * named jobs, and nothing is drawn until a job is run. The four drawing methods take their colours
 * and glyph from the Theme record, and three of them also scatter copies of the glyph with an Rng
 * seeded from it. Numbers are taken from that generator in sequence, so adding, removing or
 * reordering a Range call shifts whatever is placed after it.
 */
using static Marlivo.ArtGen.S;

namespace Marlivo.ArtGen;

/// <summary>
/// The static artwork of the seasonal themes: a full-screen background, a round icon, a game header and a button
/// face per theme. They stand in for a theme's downloaded pictures and double as home backgrounds.
/// </summary>
public static class Themes
{
    /// <summary>
    /// Glyph is a function rather than a finished shape, so the shape is built only when a picture
    /// needs it. Slug becomes the folder name in the job names.
    /// </summary>
    public sealed record Theme(string Slug, Rgba Main, Rgba Second, Rgba Deep, Func<Shape> Glyph, uint Seed);

    public static readonly Theme[] All =
    [
        new("carnaval", Rgba.Hex("#B3246B"), Rgba.Hex("#FFC531"), Rgba.Hex("#3A1255"), Glyphs.Notes, 11),
        new("festa_junina", Rgba.Hex("#E9603D"), Rgba.Hex("#FFD54A"), Rgba.Hex("#4A1E0C"), Flag, 23),
        new("criancas", Rgba.Hex("#3C8DDE"), Rgba.Hex("#2EC26A"), Rgba.Hex("#12325E"), Glyphs.Ball, 37),
        new("natal", Rgba.Hex("#C62835"), Rgba.Hex("#2E9D5B"), Rgba.Hex("#3B0A12"), Glyphs.StarShape, 41),
        new("pascoa", Rgba.Hex("#8E5BD6"), Rgba.Hex("#FFD86B"), Rgba.Hex("#2E1657"), Egg, 43),
        new("indigenas", Rgba.Hex("#2F8F5B"), Rgba.Hex("#F2B33D"), Rgba.Hex("#0F3A24"), Glyphs.Leaf, 47),
        new("maes", Rgba.Hex("#D9487A"), Rgba.Hex("#FFC2D6"), Rgba.Hex("#4A0F2A"), Glyphs.Heart, 53),
        new("ferias", Rgba.Hex("#1E9BD7"), Rgba.Hex("#FFD23F"), Rgba.Hex("#0B3552"), Sun, 59),
        new("folclore", Rgba.Hex("#C2571F"), Rgba.Hex("#7BD389"), Rgba.Hex("#3D1706"), Glyphs.Leaf, 61),
        new("independencia", Rgba.Hex("#1F9D55"), Rgba.Hex("#FFD500"), Rgba.Hex("#0A2F66"), Glyphs.StarShape, 67),
        new("consciencia", Rgba.Hex("#E0A526"), Rgba.Hex("#3BB273"), Rgba.Hex("#3A1D05"), Glyphs.People, 71),
    ];

    public static void AddTo(List<(string, Func<Canvas>)> list)
    {
        foreach (var t in All)
        {
            // The loop variable is new on each pass, so each lambda keeps its own theme even
            // though it runs much later.
            list.Add(($"themes/{t.Slug}/background", () => Background(t)));
            list.Add(($"themes/{t.Slug}/icon", () => Icon(t)));
            list.Add(($"themes/{t.Slug}/header", () => Header(t)));
            list.Add(($"themes/{t.Slug}/button", () => Button(t)));
        }
    }

    /// <summary>An Easter egg with a band, in the 100-unit glyph box.</summary>
    private static Shape Egg()
    {
        // Narrower at the top than at the bottom.
        var points = Enumerable.Range(0, 96).SelectMany(i =>
        {
            // Starts at the top, (50, 12), and goes round in 96 steps. The cosine term narrows the
            // upper half and widens the lower: at 60° the half-width is about 23.9, at 120° about
            // 28.1.
            var t = i / 96f * MathF.PI * 2;
            return new[] { 50 + 30 * MathF.Sin(t) * (1 - 0.16f * MathF.Cos(t)), 53 - 41 * MathF.Cos(t) };
        }).ToArray();
        // The zigzag is cut out, not painted, so whatever lies beneath shows through. It runs from
        // x 16 to 84, past both sides of the egg, and so splits it completely.
        return Poly(points) - Stroke(6, 16, 56, 27, 48, 38, 56, 49, 48, 60, 56, 71, 48, 84, 56);
    }

    /// <summary>A sun with eight rays, in the 100-unit glyph box.</summary>
    private static Shape Sun()
    {
        var rays = Enumerable.Range(0, 8).Select(i =>
        {
            var a = i * MathF.PI / 4;
            // Rays run from 30 to 46 units out while the disc ends at 22, which keeps them
            // detached from it.
            return Line(50 + 30 * MathF.Cos(a), 50 + 30 * MathF.Sin(a), 50 + 46 * MathF.Cos(a), 50 + 46 * MathF.Sin(a), 8);
        }).ToArray();
        return Circle(50, 50, 22) | Union(rays);
    }

    /// <summary>A festa junina pennant on a string, in the 100-unit glyph box.</summary>
    private static Shape Flag() => Poly(14, 18, 86, 18, 86, 70, 50, 88, 14, 70) | Line(4, 14, 96, 14, 6);

    public static Canvas Background(Theme t)
    {
        const int W = 1080, H = 1920;
        var cv = new Canvas(W, H);
        cv.Fill(LinearPaint.Vertical(0, H, t.Main.Lighten(0.08f), t.Main.Darken(0.25f), t.Deep));
        cv.FillSoft(Circle(160, 300, 360), t.Second.WithAlpha(0.22f), 420);
        cv.FillSoft(Circle(960, 900, 320), Rgba.White.WithAlpha(0.08f), 400);
        cv.FillSoft(Circle(120, 1500, 340), t.Second.WithAlpha(0.12f), 420);
        // The seed is multiplied by a different factor here than in Button, and Header uses it as
        // it is, so the three pictures do not repeat the same random sequence.
        var rng = new Rng(t.Seed * 7919);
        var glyph = t.Glyph();
        for (int row = 0; row < 11; row++)
        for (int col = 0; col < 6; col++)
        {
            // Odd rows are shifted by half a column, like bricks. The grid reaches y 1940 and x
            // 1120 before the jitter, so the pattern runs off the canvas instead of stopping short
            // of its edge.
            float x = col * 200 + (row % 2) * 100 + 20 + rng.Range(-18, 18);
            float y = row * 190 + 40 + rng.Range(-18, 18);
            float size = rng.Range(60, 96);
            cv.Fill(glyph.Fit(x, y, size, rng.Range(-25, 25)), Rgba.White.WithAlpha(0.07f));
        }
        // confetti of the theme's two colours
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H);
            var c = (i % 2 == 0 ? t.Second : Rgba.White).WithAlpha(0.22f);
            // The turning point is the middle of the 22x10 piece, so rotation does not move it
            // away from x, y.
            cv.Fill(Rect(x, y, 22, 10, 3).Rotate(rng.Range(0, 180), x + 11, y + 5), c);
        }
        return cv;
    }

    public static Canvas Icon(Theme t)
    {
        var cv = new Canvas(256, 256);
        const float C = 128, R = 112;
        Art.Badge(cv, C, C, R, t.Main);
        cv.Fill(Ring(C, C, R * 0.9f, R * 0.06f), t.Second.WithAlpha(0.85f));
        var glyph = t.Glyph().Fit(C, C, R * 1.15f);
        Art.Emboss(cv, glyph, t.Main.Darken(0.55f).WithAlpha(0.45f), R * 0.035f);
        return cv;
    }

    public static Canvas Header(Theme t)
    {
        const int W = 1080, H = 320;
        var cv = new Canvas(W, H);
        // The rectangle starts 100 px above the canvas, so only the bottom corners can be seen.
        // The face ends 12 px higher, leaving a strip of the deep colour as a lower edge.
        var outer = Rect(0, -100, W, H + 100, 0, 0, 72, 72);
        var face = Rect(0, -100, W, H + 100 - 12, 0, 0, 66, 66);
        cv.Fill(outer, t.Deep);
        // The face and its pattern get their own canvas because ClipTo works on a whole canvas;
        // clipping cv itself would cut away the lower edge too.
        var top = new Canvas(W, H);
        top.Fill(face, new LinearPaint(0, 0, W * 0.6f, H * 1.6f, t.Main.Lighten(0.16f), t.Main, t.Main.Darken(0.12f)));
        top.FillSoft(Circle(880, 20, 220), t.Second.WithAlpha(0.25f), 90);
        var glyph = t.Glyph();
        var rng = new Rng(t.Seed);
        for (int row = 0; row < 4; row++)
        for (int col = -1; col < 9; col++)
            top.Fill(glyph.Fit(col * 150 + (row % 2) * 75 + 40, row * 96 + 18, 66 + rng.Range(-8, 10), -16 + rng.Range(-8, 8)), Rgba.White.WithAlpha(0.12f));
        top.ClipTo(face);
        cv.Draw(top);
        return cv;
    }

    public static Canvas Button(Theme t)
    {
        const int W = 512, H = 144;
        var cv = new Canvas(W, H);
        cv.Fill(Rect(0, 0, W, H, 44), t.Second.Darken(0.3f));
        // The face is 12 px shorter than the darker shape behind it, which shows below as the
        // button's edge.
        var face = Rect(0, 0, W, H - 12, 44);
        cv.Fill(face, LinearPaint.Vertical(0, H - 12, t.Second.Lighten(0.2f), t.Second, t.Second.Darken(0.05f)));
        var rng = new Rng(t.Seed * 31);
        var layer = new Canvas(W, H);
        var glyph = t.Glyph();
        for (int i = 0; i < 9; i++)
            layer.Fill(glyph.Fit(30 + i * 58, 30 + (i % 2) * 64, 44, rng.Range(-20, 20)), Rgba.White.WithAlpha(0.16f));
        layer.ClipTo(face);
        cv.Draw(layer);
        return cv;
    }
}
