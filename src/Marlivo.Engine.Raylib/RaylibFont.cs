using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Engine.Raylib;

/// <summary>
/// One face of the bundled TTF loaded into a glyph atlas at a large base size. Drawing and measuring both go through
/// raylib's own text functions on this font, so a laid-out line is exactly as wide on screen as layout thinks it is.
/// </summary>
public sealed unsafe class RaylibFont : IDisposable
{
    /// <summary>Glyphs rasterised at this size and scaled down when drawn.</summary>
    public const int BaseSize = 96;

    /// <summary>Space between glyphs, in units of the font size (0: the font's own advances).</summary>
    public const float Spacing = 0f;

    // Typographic punctuation that Portuguese texts use beyond Latin-1, the minus sign, and primes for coordinates.
    private static readonly int[] Extras =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122,
        0x2212, 0x2032, 0x2033,
    ];

    private byte[] _utf8 = new byte[256];
    private bool _disposed;

    private RaylibFont(string path, Font font)
    {
        FilePath = path;
        Font = font;
    }

    public string FilePath { get; }
    public Font Font { get; }

    /// <summary>Every printable Latin-1 and Latin Extended-A codepoint (names such as Dvořák or Łódź), plus the extras.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 0x17F; c++) list.Add(c);
        list.AddRange(Extras);
        return list.ToArray();
    }

    /// <summary>Padding around each glyph in the atlas, as raylib's own loader uses.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Loads the font; needs the window (the atlas is a GPU texture). A file that cannot be loaded is an error naming it.</summary>
    public static RaylibFont Load(string path) => Upload(Prepare(path));

    /// <summary>The half of loading that needs no window: the glyphs rasterised and packed into an atlas image.</summary>
    public sealed class Prepared
    {
        internal string Path = "";
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal Image MippedAtlas;
        internal int Count;
    }

    /// <summary>Rasterises the face on the calling thread, so a worker can do it while the window opens.</summary>
    public static Prepared Prepare(string path)
    {
        if (!File.Exists(path)) throw new StartupException($"Font file '{path}' not found");
        var bytes = File.ReadAllBytes(path);
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new StartupException($"Font file '{path}' could not be loaded (not a TrueType font?)");
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // The atlas is drawn much smaller than its base size; its mipmaps are made here rather than by the GPU's
        // driver on the window's thread (slow under a software renderer).
        var mipped = RL.ImageCopy(atlas);
        RL.ImageMipmaps(ref mipped);
        return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, MippedAtlas = mipped, Count = codepoints.Length };
    }

    /// <summary>Puts a prepared face's atlas on the GPU (the window's thread), as raylib's own font loader finishes.</summary>
    public static RaylibFont Upload(Prepared prepared)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.Glyphs,
            Recs = prepared.Recs,
            Texture = RL.LoadTextureFromImage(prepared.MippedAtlas),
        };
        RL.UnloadImage(prepared.MippedAtlas);
        // Each glyph keeps its piece of the atlas, as raylib's loader leaves them.
        for (var i = 0; i < prepared.Count; i++)
        {
            RL.UnloadImage(prepared.Glyphs[i].Image);
            prepared.Glyphs[i].Image = RL.ImageFromImage(prepared.Atlas, prepared.Recs[i]);
        }
        RL.UnloadImage(prepared.Atlas);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            RL.UnloadFont(font);
            throw new StartupException($"Font file '{prepared.Path}' could not be loaded (not a TrueType font?)");
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new RaylibFont(prepared.Path, font);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, fontSize);
        fixed (byte* p = Encode(text))
            return RL.MeasureTextEx(Font, (sbyte*)p, fontSize, Spacing * fontSize);
    }

    /// <summary>Draws one line: the point <paramref name="origin"/> of its box at <paramref name="position"/>, rotated clockwise around it (window pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotation, float fontSize, Color color)
    {
        if (text.IsEmpty || fontSize <= 0) return;
        fixed (byte* p = Encode(text))
            RL.DrawTextPro(Font, (sbyte*)p, position, origin, rotation, fontSize, Spacing * fontSize, color);
    }

    /// <summary>UTF-8 with a terminating zero in a reused buffer: no allocation per call.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadFont(Font);
    }
}
