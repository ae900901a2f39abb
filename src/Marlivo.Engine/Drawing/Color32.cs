using System.Globalization;

namespace Marlivo.Engine.Drawing;

/// <summary>An 8-bit-per-channel RGBA colour (non-premultiplied), the tint of every draw command.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white: a texture drawn with it shows its own colours.</summary>
    public static readonly Color32 White = new(255, 255, 255);
    /// <summary>Opaque black.</summary>
    public static readonly Color32 Black = new(0, 0, 0);
    /// <summary>Fully transparent black.</summary>
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
    /// <summary>Opaque mid grey (128).</summary>
    public static readonly Color32 Gray = new(128, 128, 128);
    /// <summary>Opaque red.</summary>
    public static readonly Color32 Red = new(255, 0, 0);
    /// <summary>Opaque green.</summary>
    public static readonly Color32 Green = new(0, 255, 0);
    /// <summary>Opaque blue.</summary>
    public static readonly Color32 Blue = new(0, 0, 255);
    /// <summary>Opaque yellow.</summary>
    public static readonly Color32 Yellow = new(255, 255, 0);

    /// <summary>Alpha as a fraction in [0, 1].</summary>
    public float Alpha => A / 255f;

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Color32 FromHex(string hex)
    {
        if (!TryFromHex(hex, out var c)) throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour");
        return c;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" without throwing.</summary>
    public static bool TryFromHex(ReadOnlySpan<char> hex, out Color32 color)
    {
        color = default;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Floats in [0, 1] per channel (clamped).</summary>
    public static Color32 FromFloats(float r, float g, float b, float a = 1f)
        => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>The same colour with another alpha byte.</summary>
    public Color32 WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>The same colour with another alpha as a fraction in [0, 1].</summary>
    public Color32 WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>The alpha multiplied by a factor in [0, 1] (group fades).</summary>
    public Color32 MultiplyAlpha(float factor) => factor >= 1f ? this : this with { A = ToByte(A / 255f * factor) };

    /// <summary>Each channel multiplied by the other colour's (tint of a tint).</summary>
    public Color32 Multiply(Color32 o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    /// <summary>Linear blend per channel; t is clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>Blend without clamping t (overshooting easings); channels are clamped instead.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t)
        => new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

    /// <summary>"#RRGGBBAA".</summary>
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    private static byte Mix(byte a, byte b, float t) => ToByte((a + (b - a) * t) / 255f);
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
