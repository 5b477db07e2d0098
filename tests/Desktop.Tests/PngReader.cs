/*
 * Decodes a PNG file into an RGBA byte array that tests can query by pixel, by number of colours
 * or by dark area. Read walks the chunks, joins and inflates the image data, then undoes each
 * row's filter from the row above it. The private constructor makes Read the only way in, and
 * unsupported formats throw instead of giving wrong pixels.
 */
using System.IO.Compression;

namespace BusGame.Desktop.Tests;

/// <summary>Just enough PNG decoding (8-bit RGB or RGBA, non-interlaced) to check a screenshot's pixels.</summary>
internal sealed class PngReader
{
    private readonly byte[] _rgba;

    private PngReader(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows are stored top to bottom, four bytes a pixel: in a 1280 wide image, (360, 30)
        // starts at (30 * 1280 + 360) * 4 = 155040.
        int i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public int DistinctColours(int step)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                // Packs the three channels into one integer so that equal colours collide in the
                // set; alpha is ignored.
                set.Add((r << 16) | (g << 8) | b);
            }
        }

        return set.Count;
    }

    public int CountDarkIn(int x0, int y0, int width, int height, int limit)
    {
        int n = 0;
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (r < limit && g < limit && b < limit)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public static PngReader Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // The first 8 bytes are the PNG signature, which is skipped without being checked.
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = BigEndian(data, pos + 8);
                height = BigEndian(data, pos + 12);
                // The header's data starts at pos + 8: width, height, then bit depth at pos + 16,
                // colour type at 17 and interlace method at 20.
                if (data[pos + 16] != 8 || data[pos + 20] != 0)
                {
                    throw new NotSupportedException("only 8-bit non-interlaced PNGs");
                }

                colourType = data[pos + 17];
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks that form a single zlib stream, so
                // they are joined before inflating.
                idat.Write(data, pos + 8, len);
            }

            // Besides its data, a chunk has 4 bytes each of length, type and checksum; the
            // checksum is not verified.
            pos += 12 + len;
        }

        int bpp = colourType switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {colourType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * bpp;
        // The row above the first counts as zeros, which a new array supplies; the two buffers
        // swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes, hence the stride + 1
            // steps.
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, (y * (stride + 1)) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, one whole pixel apart and zero beyond the
                // left edge. Since cur is decoded in place, the left one is already final. Sums
                // wrap to a byte: 200 + 100 gives 44.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) / 2)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad PNG filter"),
                };
            }

            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[(x * bpp) + 1];
                rgba[o + 2] = cur[(x * bpp) + 2];
                rgba[o + 3] = bpp == 4 ? cur[(x * bpp) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngReader(width, height, rgba);
    }

    private static int BigEndian(byte[] d, int p) => (d[p] << 24) | (d[p + 1] << 16) | (d[p + 2] << 8) | d[p + 3];

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances 8, 2 and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
