/*
 * Turns a buffer of RGBA bytes into a complete PNG file in memory. Encode writes the signature and
 * then the IHDR, IDAT and IEND chunks in the order the format demands. The pixel data passes
 * through Filter and then Compress before it reaches WriteChunk, which adds the length and
 * checksum around each chunk. The only shared state is the CRC table, built once and then just
 * read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Marlivo.ArtGen;

/// <summary>Minimal PNG writer: 8-bit RGBA, adaptive per-row filters, zlib via the BCL.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Entry n is the CRC of the single byte n, worked out bit by bit with the reflected
    /// polynomial, so that Crc32 can handle a whole byte per step.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Returns the running value without the final inversion, so a second call can carry on from
    /// it; WriteChunk inverts after the last piece.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));

        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The inner using closes the compressor before ToArray runs. Its last block and checksum
        // are written only on closing, and leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);
        return ms.ToArray();
    }

    // Each row gets the filter with the smallest sum of absolute residuals (the usual heuristic).
    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // Each output row is one byte longer than the pixels, for the filter number in front.
        var result = new byte[(stride + 1) * height];
        var candidate = new byte[5][];
        for (int f = 0; f < 5; f++) candidate[f] = new byte[stride];
        var zeroRow = new byte[stride];

        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            // The format treats the row above the first one as zeros.
            var prev = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : zeroRow.AsSpan();
            long bestScore = long.MaxValue;
            int best = 0;
            for (int f = 0; f < 5; f++)
            {
                var dst = candidate[f];
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // a is the same channel one pixel to the left, b the one above and c the one
                    // above left, each taken from unfiltered pixels.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = prev[i];
                    int c = i >= 4 ? prev[i - 4] : 0;
                    int predictor = f switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // The cast wraps modulo 256, which a decoder undoes by adding. A difference of
                    // -2 is stored as 254 and scored as 2.
                    byte v = (byte)(row[i] - predictor);
                    dst[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                // The strict comparison keeps the lowest filter number on a tie.
                if (score < bestScore)
                {
                    bestScore = score;
                    best = f;
                }
            }
            int o = y * (stride + 1);
            result[o] = (byte)best;
            candidate[best].CopyTo(result.AsSpan(o + 1));
        }
        return result;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
    /// 120, c = 100 the estimate is 120, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32(typeBytes);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        s.Write(crcBytes);
    }
}
