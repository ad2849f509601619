/*
 * Decodes a PNG just far enough for the window tests to check its size and variety of colours.
 * Read walks the chunks, gathers the IDAT data, inflates it as one zlib stream and has Unfilter
 * undo the row filters, with Paeth as one of the predictors. The resulting Pixels hold the rows
 * without gaps or filter bytes, and DistinctColours samples them. Input must be 8 bits per channel
 * and not interlaced.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BurgerCounter.Desktop.Tests;

/// <summary>Reads a PNG's size and its decoded pixel rows (8-bit RGB or RGBA), enough to tell a picture from a blank.</summary>
public sealed class Png
{
    public int Width, Height, Channels;
    public byte[] Pixels = Array.Empty<byte>();

    public static Png Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        var png = new Png();
        int colorType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so the next
        // one starts 12 + len further on: a 13-byte IHDR moves pos from 8 to 33.
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.Width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // Maps the colour type to bytes per pixel. A palette image (type 3) throws, as its bytes
        // are indexes and not colours.
        png.Channels = colorType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => throw new InvalidDataException($"colour type {colorType}") };
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        png.Pixels = Unfilter(raw.ToArray(), png.Width, png.Height, png.Channels);
        return png;
    }

    /// <summary>
    /// Each raw row has one filter byte before its stride bytes, so row y starts at y * (stride +
    /// 1).
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int stride = w * bpp;
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                byte v = raw[y * (stride + 1) + 1 + x];
                // The neighbours left, above and above left come from outp, already decoded, so
                // rows and bytes must be handled in order. Beyond the edge they count as 0.
                int a = x >= bpp ? outp[y * stride + x - bpp] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? outp[(y - 1) * stride + x - bpp] : 0;
                int pred = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, as the format requires: 250 + 10 gives 4.
                outp[y * stride + x] = (byte)(v + pred);
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With 10, 20 and 15 the
    /// estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The number of distinct colours among a sample of pixels.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Looks at one pixel in seven and ignores alpha, so the count is a lower bound.
        for (int i = 0; i + Channels <= Pixels.Length; i += Channels * 7)
            set.Add(Pixels[i] << 16 | (Channels > 1 ? Pixels[i + 1] << 8 : 0) | (Channels > 2 ? Pixels[i + 2] : 0));
        return set.Count;
    }
}
