/*
 * Rasterises shapes into a float image and turns it into bytes or a PNG. Drawing methods limit the
 * work to a pixel range, ask the shape for its signed distance at each pixel centre, turn that
 * into coverage and blend into one shared buffer. Rows may run in parallel, which works because
 * each row writes only its own pixels. Shadow fills a separate mask and has Blur soften it first.
 * Colours stay premultiplied until Get or ToRgba8 divides the alpha out again.
 */
namespace Marlivo.ArtGen;

/// <summary>RGBA float raster with premultiplied alpha; pixel centres sit at (x + 0.5, y + 0.5).</summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four floats per pixel, row by row, in the order R, G, B, A. The colour parts are already
    /// multiplied by alpha, so any new operation has to scale all four together.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public Box Area => new(0, 0, Width, Height);

    /// <summary>
    /// Gives the pixel range to visit, upper ends exclusive. The 1.5 margin keeps edge pixels whose
    /// centres lie just outside the bounds but still get partial coverage.
    /// </summary>
    private (int x0, int y0, int x1, int y1) Clip(Box b)
    {
        var c = b.Inflate(1.5f).Intersect(Area);
        return ((int)MathF.Floor(c.X0), (int)MathF.Floor(c.Y0), (int)MathF.Ceiling(c.X1), (int)MathF.Ceiling(c.Y1));
    }

    /// <summary>
    /// Small areas run on the calling thread to avoid the cost of scheduling; 128 by 128 pixels is
    /// the largest that does. A row callback must write nothing outside its own row.
    /// </summary>
    private static void Rows(int y0, int y1, int x0, int x1, Action<int> row)
    {
        if ((long)(y1 - y0) * (x1 - x0) > 16384)
            Parallel.For(y0, y1, row);
        else
            for (int y = y0; y < y1; y++) row(y);
    }

    /// <summary>
    /// Puts a straight colour over the stored pixel; k is coverage from 0 to 1. White at k = 0.5
    /// over opaque black gives 0.5 in each colour part and alpha 0.5 + 1 * 0.5 = 1.
    /// </summary>
    private void Blend(int i, Rgba c, float k)
    {
        float a = c.A * k;
        if (a <= 0) return;
        float inv = 1 - a;
        _px[i] = c.R * a + _px[i] * inv;
        _px[i + 1] = c.G * a + _px[i + 1] * inv;
        _px[i + 2] = c.B * a + _px[i + 2] * inv;
        _px[i + 3] = a + _px[i + 3] * inv;
    }

    /// <summary>Paints the shape with one-pixel anti-aliased edges.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1)
    {
        var (x0, y0, x1, y1) = Clip(shape.Bounds);
        if (x1 <= x0 || y1 <= y0) return;
        Rows(y0, y1, x0, x1, y =>
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                // Dist is negative inside the shape. A pixel centre half a pixel inside gets 1,
                // one on the edge 0.5, one half a pixel outside 0.
                float k = Math.Clamp(0.5f - shape.Dist(px, py), 0, 1);
                if (k <= 0) continue;
                Blend((y * Width + x) * 4, paint.At(px, py), k * opacity);
            }
        });
    }

    /// <summary>Paints the shape with an edge that fades over <paramref name="soft"/> pixels (smoothstep).</summary>
    public void FillSoft(Shape shape, Paint paint, float soft, float opacity = 1)
    {
        // Half of the fade lies outside the shape, so the bounds grow by that much; otherwise the
        // outer half would be cut off.
        var (x0, y0, x1, y1) = Clip(shape.Bounds.Inflate(soft / 2));
        if (x1 <= x0 || y1 <= y0) return;
        float half = soft / 2;
        Rows(y0, y1, x0, x1, y =>
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                // soft is a divisor and has to be above zero. With soft = 90 a point 45 outside
                // gives 0, the edge 0.5 and a point 45 inside 1.
                float t = Math.Clamp((half - shape.Dist(px, py)) / soft, 0, 1);
                float k = t * t * (3 - 2 * t);
                if (k <= 0) continue;
                Blend((y * Width + x) * 4, paint.At(px, py), k * opacity);
            }
        });
    }

    /// <summary>
    /// A half-plane whose edge is far outside the image stands for the whole canvas.
    /// </summary>
    public void Fill(Paint paint) => Fill(new HalfPlaneShape(0, 1, 1e6f), paint);

    /// <summary>Cuts the shape out of what is already drawn.</summary>
    public void Erase(Shape shape, float amount = 1)
    {
        var (x0, y0, x1, y1) = Clip(shape.Bounds);
        if (x1 <= x0 || y1 <= y0) return;
        Rows(y0, y1, x0, x1, y =>
        {
            float py = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float k = Math.Clamp(0.5f - shape.Dist(x + 0.5f, py), 0, 1) * amount;
                if (k <= 0) continue;
                int i = (y * Width + x) * 4;
                float keep = 1 - k;
                // Scaling all four values lowers the opacity but keeps the colour, because the
                // colour parts are premultiplied.
                _px[i] *= keep; _px[i + 1] *= keep; _px[i + 2] *= keep; _px[i + 3] *= keep;
            }
        });
    }

    /// <summary>Soft blurred copy of the shape (gaussian-like, sigma = <paramref name="blur"/>), offset by (dx, dy).</summary>
    public void Shadow(Shape shape, Rgba colour, float blur, float dx = 0, float dy = 0, Shape? clip = null)
    {
        // A gaussian has almost faded out at three sigma; the 2 adds room for soft edges and
        // rounding. For blur 5 the shadow reaches 17 pixels.
        float spread = blur * 3 + 2;
        var region = shape.Bounds.Move(dx, dy).Inflate(spread).Intersect(Area);
        if (region.IsEmpty) return;
        int x0 = (int)MathF.Floor(region.X0), y0 = (int)MathF.Floor(region.Y0);
        int x1 = (int)MathF.Ceiling(region.X1), y1 = (int)MathF.Ceiling(region.Y1);
        // render the mask over a wider area than the image so the blur sees shape parts beyond the edge
        int pad = (int)MathF.Ceiling(spread);
        int mx0 = x0 - pad, my0 = y0 - pad, mw = x1 - x0 + 2 * pad, mh = y1 - y0 + 2 * pad;
        var mask = new float[mw * mh];
        Parallel.For(0, mh, j =>
        {
            // The shape itself is not moved: sampling at the position minus the offset gives the
            // same result.
            float py = my0 + j + 0.5f - dy;
            for (int i = 0; i < mw; i++)
                mask[j * mw + i] = Math.Clamp(0.5f - shape.Dist(mx0 + i + 0.5f - dx, py), 0, 1);
        });
        if (blur > 0.3f) Blur.Gaussian(mask, mw, mh, blur);
        Rows(y0, y1, x0, x1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                float k = mask[(y - my0) * mw + (x - mx0)];
                // clip is applied after blurring, so it cuts the shadow with a sharp edge.
                if (clip != null) k *= Math.Clamp(0.5f - clip.Dist(x + 0.5f, y + 0.5f), 0, 1);
                if (k > 0) Blend((y * Width + x) * 4, colour, k);
            }
        });
    }

    /// <summary>Draws another canvas of the same size on top.</summary>
    public void Draw(Canvas layer, float opacity = 1)
    {
        if (layer.Width != Width || layer.Height != Height) throw new ArgumentException("layer size differs");
        var src = layer._px;
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                // The layer's colours already contain their alpha, so they are scaled by opacity
                // only; multiplying by a, as Blend does, would darken them.
                float a = src[i + 3] * opacity;
                if (a <= 0) continue;
                float inv = 1 - a;
                _px[i] = src[i] * opacity + _px[i] * inv;
                _px[i + 1] = src[i + 1] * opacity + _px[i + 1] * inv;
                _px[i + 2] = src[i + 2] * opacity + _px[i + 2] * inv;
                _px[i + 3] = a + _px[i + 3] * inv;
            }
        });
    }

    /// <summary>Keeps only what lies inside the shape.</summary>
    public void ClipTo(Shape shape)
    {
        // Visits the whole canvas rather than the shape's bounds, because pixels far outside the
        // shape must be cleared too.
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                float k = Math.Clamp(0.5f - shape.Dist(x + 0.5f, y + 0.5f), 0, 1);
                if (k >= 1) continue;
                int i = (y * Width + x) * 4;
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            }
        });
    }

    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0 ? Rgba.Clear : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>
    /// 8-bit straight RGBA. Fully transparent pixels next to drawn ones take the neighbours' colour,
    /// so bilinear filtering at runtime does not pull dark fringes into tinted edges.
    /// </summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            float a = _px[i + 3];
            int ab = (int)MathF.Round(Math.Clamp(a, 0, 1) * 255);
            // Alpha that rounds to 0 leaves all four bytes at zero, the mark by which Bleed
            // recognises an empty pixel.
            if (ab == 0) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = (byte)ab;
        }
        // Each pass carries colour one pixel further, so two passes give a border two pixels wide.
        for (int pass = 0; pass < 2; pass++) Bleed(bytes);
        return bytes;
    }

    private void Bleed(byte[] bytes)
    {
        // Reading from a copy keeps a pass to one pixel; reading bytes would let colour filled in
        // earlier spread on across the row.
        var src = (byte[])bytes.Clone();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                // Only pixels with zero alpha and zero colour are filled. They get colour but keep
                // alpha 0, so the picture looks the same.
                if (src[i + 3] != 0 || (src[i] | src[i + 1] | src[i + 2]) != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int oy = -1; oy <= 1; oy++)
                {
                    int yy = y + oy;
                    if (yy < 0 || yy >= Height) continue;
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int xx = x + ox;
                        if (xx < 0 || xx >= Width || (ox == 0 && oy == 0)) continue;
                        int j = (yy * Width + xx) * 4;
                        if (src[j + 3] == 0 && (src[j] | src[j + 1] | src[j + 2]) == 0) continue;
                        r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                    }
                }
                if (n == 0) continue;
                // Adding n / 2 rounds the integer average to nearest: a sum of 11 over 3
                // neighbours gives 4, not 3.
                bytes[i] = (byte)((r + n / 2) / n);
                bytes[i + 1] = (byte)((g + n / 2) / n);
                bytes[i + 2] = (byte)((b + n / 2) / n);
            }
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    public byte[] ToPng() => Png.Encode(Width, Height, ToRgba8());
}

public static class Blur
{
    /// <summary>Three box passes per axis approximate a gaussian of the given sigma.</summary>
    public static void Gaussian(float[] data, int w, int h, float sigma)
    {
        int[] radii = BoxRadii(sigma, 3);
        var tmp = new float[data.Length];
        foreach (int r in radii)
        {
            // Rows go from data to tmp and columns back again, so the result is in data after
            // every radius and one spare buffer is enough.
            BoxH(data, tmp, w, h, r);
            BoxV(tmp, data, w, h, r);
        }
    }

    /// <summary>
    /// Picks n odd box widths, two apart, whose combined spread comes near sigma. For sigma 5 and n
    /// 3 the ideal width is about 10.05, so the widths are 9 and 11; m is 1.5, rounded to 2, and
    /// the radii become 4, 4 and 5.
    /// </summary>
    private static int[] BoxRadii(float sigma, int n)
    {
        float wIdeal = MathF.Sqrt(12 * sigma * sigma / n + 1);
        int wl = (int)MathF.Floor(wIdeal);
        // An even width has no middle pixel and would shift the image, so the next lower odd one
        // is taken.
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        float mIdeal = (12 * sigma * sigma - n * wl * wl - 4 * n * wl - 3 * n) / (-4 * wl - 4);
        int m = (int)MathF.Round(mIdeal);
        var radii = new int[n];
        for (int i = 0; i < n; i++) radii[i] = ((i < m ? wl : wu) - 1) / 2;
        return radii;
    }

    private static void BoxH(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        Parallel.For(0, h, y =>
        {
            int row = y * w;
            float acc = 0;
            // Loads the window as it stands for x = -1, so the loop can add one value and drop one
            // per pixel, at a cost that does not grow with r. Outside positions count as 0 while
            // the divisor stays 2r + 1: with r = 1 the first output is (src[0] + src[1]) / 3.
            for (int x = -r - 1; x < r; x++) acc += x >= 0 && x < w ? src[row + x] : 0;
            for (int x = 0; x < w; x++)
            {
                int add = x + r, sub = x - r - 1;
                acc += add < w ? src[row + add] : 0;
                acc -= sub >= 0 ? src[row + sub] : 0;
                dst[row + x] = acc * inv;
            }
        });
    }

    /// <summary>
    /// The same running sum down each column, stepping by w. The parallel loop goes over columns
    /// here, and each writes only its own.
    /// </summary>
    private static void BoxV(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        Parallel.For(0, w, x =>
        {
            float acc = 0;
            for (int y = -r - 1; y < r; y++) acc += y >= 0 && y < h ? src[y * w + x] : 0;
            for (int y = 0; y < h; y++)
            {
                int add = y + r, sub = y - r - 1;
                acc += add < h ? src[add * w + x] : 0;
                acc -= sub >= 0 ? src[sub * w + x] : 0;
                dst[y * w + x] = acc * inv;
            }
        });
    }
}
