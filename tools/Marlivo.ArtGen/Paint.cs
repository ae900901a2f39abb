/*
 * Defines the colour type and the paints that give a colour for any point. LinearPaint and
 * RadialPaint turn a point into a position t along the gradient, and both leave the blending to
 * Stops.Sample. Colours given without positions are first spread evenly by Stops.Even.
 */
using System.Globalization;

namespace Marlivo.ArtGen;

/// <summary>Straight (non-premultiplied) colour, components 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Expects six hex digits, with or without a leading #; text that is not hex makes int.Parse
    /// throw. "#FFC531" gives 255, 197 and 49, each divided by 255.
    /// </summary>
    public static Rgba Hex(string hex, float alpha = 1)
    {
        hex = hex.TrimStart('#');
        int v = int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public Rgba WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// The white or black target takes this colour's alpha first, so mixing leaves the transparency
    /// unchanged.
    /// </summary>
    public Rgba Lighten(float t) => Mix(this, White with { A = A }, t);
    public Rgba Darken(float t) => Mix(this, Black with { A = A }, t);

    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}");

    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}

public abstract class Paint
{
    public abstract Rgba At(float x, float y);
    /// <summary>
    /// Lets callers pass a plain Rgba wherever a Paint is expected.
    /// </summary>
    public static implicit operator Paint(Rgba c) => new SolidPaint(c);
}

public sealed class SolidPaint(Rgba c) : Paint
{
    public Rgba Colour => c;
    public override Rgba At(float x, float y) => c;
}

public readonly record struct Stop(float T, Rgba C);

internal static class Stops
{
    /// <summary>
    /// Needs at least one stop, in ascending T. Positions outside the range take the end colours.
    /// With stops at 0, 0.55 and 1, t = 0.775 lies halfway through the second span, so u is 0.5.
    /// </summary>
    public static Rgba Sample(Stop[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var a = stops[i - 1];
                var b = stops[i];
                float u = b.T > a.T ? (t - a.T) / (b.T - a.T) : 0;
                return Rgba.Mix(a.C, b.C, u);
            }
        }
        return stops[^1].C;
    }

    public static Stop[] Even(Rgba[] colours)
    {
        var s = new Stop[colours.Length];
        // Three colours get 0, 0.5 and 1. A single colour is handled apart because the divisor
        // would be zero.
        for (int i = 0; i < colours.Length; i++) s[i] = new Stop(colours.Length == 1 ? 0 : i / (float)(colours.Length - 1), colours[i]);
        return s;
    }
}

public sealed class LinearPaint : Paint
{
    private readonly float _x0, _y0, _dx, _dy, _inv;
    private readonly Stop[] _stops;

    public LinearPaint(float x0, float y0, float x1, float y1, params Rgba[] colours) : this(x0, y0, x1, y1, Stops.Even(colours)) { }

    public LinearPaint(float x0, float y0, float x1, float y1, Stop[] stops)
    {
        _x0 = x0; _y0 = y0; _dx = x1 - x0; _dy = y1 - y0;
        float ll = _dx * _dx + _dy * _dy;
        // Dividing by the squared length makes t run from 0 to 1 between the two points. If they
        // coincide, t stays 0 and the first colour fills everything.
        _inv = ll > 0 ? 1 / ll : 0;
        _stops = stops;
    }

    /// <summary>Top-to-bottom gradient over [y0, y1].</summary>
    public static LinearPaint Vertical(float y0, float y1, params Rgba[] colours) => new(0, y0, 0, y1, colours);

    public override Rgba At(float x, float y) => Stops.Sample(_stops, ((x - _x0) * _dx + (y - _y0) * _dy) * _inv);
}

public sealed class RadialPaint : Paint
{
    private readonly float _cx, _cy, _r;
    private readonly Stop[] _stops;

    public RadialPaint(float cx, float cy, float r, params Rgba[] colours) : this(cx, cy, r, Stops.Even(colours)) { }

    public RadialPaint(float cx, float cy, float r, Stop[] stops)
    {
        _cx = cx; _cy = cy; _r = r; _stops = stops;
    }

    public override Rgba At(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // Points beyond the radius get t above 1 and so the last colour.
        return Stops.Sample(_stops, MathF.Sqrt(dx * dx + dy * dy) / _r);
    }
}
