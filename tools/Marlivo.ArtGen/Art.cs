namespace Marlivo.ArtGen;

/// <summary>The recurring looks: raised badge, embossed white pictogram, shaded coloured object.</summary>
public static class Art
{
    public static readonly Rgba Ink = Rgba.Hex("#2B2257");
    public static readonly Rgba Shade = Rgba.Black.WithAlpha(0.3f);

    public static Paint VShade(Shape s, Rgba c, float light = 0.2f, float dark = 0.08f)
    {
        var b = s.Bounds;
        return LinearPaint.Vertical(b.Y0, b.Y1, c.Lighten(light), c, c.Darken(dark));
    }

    /// <summary>Round badge: soft drop shadow, darker lip underneath, lit face, faint inner ring and gloss.</summary>
    public static void Badge(Canvas cv, float cx, float cy, float r, Rgba c, Paint? face = null)
    {
        cv.Shadow(S.Circle(cx, cy + r * 0.08f, r), Rgba.Black.WithAlpha(0.3f), r * 0.045f);
        cv.Fill(S.Circle(cx, cy + r * 0.055f, r), c.Darken(0.28f));
        cv.Fill(S.Circle(cx, cy, r), face ?? LinearPaint.Vertical(cy - r, cy + r, c.Lighten(0.22f), c, c.Darken(0.04f)));
        cv.Fill(S.Ring(cx, cy, r * 0.9f, r * 0.026f), Rgba.White.WithAlpha(0.16f));
        Gloss(cv, cx, cy, r);
    }

    public static void Gloss(Canvas cv, float cx, float cy, float r, float strength = 0.2f)
    {
        var gloss = S.Ellipse(cx, cy - r * 0.52f, r * 0.62f, r * 0.3f);
        cv.Fill(gloss, LinearPaint.Vertical(cy - r * 0.82f, cy - r * 0.22f, Rgba.White.WithAlpha(strength), Rgba.White.WithAlpha(0)));
    }

    /// <summary>A pictogram standing slightly off its background.</summary>
    public static void Emboss(Canvas cv, Shape glyph, Rgba shadow, float depth, Paint? fill = null)
    {
        cv.Shadow(glyph, shadow, MathF.Max(0.6f, depth * 0.45f), 0, depth);
        cv.Fill(glyph, fill ?? Rgba.White);
    }

    /// <summary>Coloured object with a darker lip below it and top-lit shading.</summary>
    public static void Raised(Canvas cv, Shape s, Rgba c, float depth, float light = 0.22f)
    {
        if (depth > 0) cv.Fill(s.Move(0, depth), c.Darken(0.3f));
        cv.Fill(s, VShade(s, c, light, 0.05f));
    }

    public static Shape Place(Shape glyph100, float cx, float cy, float size, float rot = 0) => glyph100.Fit(cx, cy, size, rot);
}

/// <summary>Small deterministic generator (xorshift) so the output never depends on the runtime's Random.</summary>
public sealed class Rng(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;
    public uint Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return _s;
    }
    public float Float() => (Next() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Float();
}
