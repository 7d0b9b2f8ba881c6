/*
 * Decodes a PNG into a flat array of four bytes per pixel, top row first, and measures its
 * colours. Read walks the chunks, joins the compressed image data, inflates it and undoes the row
 * filters, with Paeth as the predictor for filter 4. The constructor is private, so an instance
 * comes only from Read and is already fully decoded. DistinctColours and Share then sample it
 * through the indexer, which leaves alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lexitide.Tests.Support;

/// <summary>Reads the 8-bit RGB/RGBA PNG files the game's screenshots are, enough to look at pixels.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    /// <summary>
    /// The caller keeps x below Width, because x and y are merged into one index: in a picture 10
    /// wide, (2, 1) starts at byte 48, and x = 10 would name the next row's first pixel.
    /// </summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return (_rgba[i], _rgba[i + 1], _rgba[i + 2]); }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // 12 is the length, type and checksum fields of four bytes each; the checksum is
            // passed over unread.
            pos += 12 + len;
        }
        // Type 2 is RGB and 6 is RGBA. Palette and grey pictures throw here, as does a file
        // without an IHDR chunk, whose type stays 0.
        int bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each inflated row has a filter byte before its pixels, so rows lie stride + 1 apart: at
        // 100 RGB pixels, row 2 starts at byte 602.
        int stride = w * bpp;
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters take as the row above the first.
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, one whole pixel away. cur is decoded in place, so
                // its earlier bytes are already final.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2
        // and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many distinct colours, after dropping the low bits; a blank frame has one or two.</summary>
    public int DistinctColours(int step = 4)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                // Five bits per channel are packed into one key, so 200 and 207 count as the same
                // value.
                set.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return set.Count;
    }

    /// <summary>
    /// The share (0 to 1) of the pixels of a region, given as fractions of the picture so that
    /// any window size reads alike, within a distance of a colour ("#RRGGBB").
    /// </summary>
    public float Share(string hex, float left, float top, float right, float bottom, int tolerance = 40)
    {
        int cr = Convert.ToInt32(hex.Substring(1, 2), 16), cg = Convert.ToInt32(hex.Substring(3, 2), 16), cb = Convert.ToInt32(hex.Substring(5, 2), 16);
        // Right and bottom are exclusive: 0.25 to 0.5 of a width of 200 covers columns 50 to 99.
        int x0 = (int)(left * Width), x1 = (int)(right * Width), y0 = (int)(top * Height), y1 = (int)(bottom * Height);
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                all++;
                if (Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) <= tolerance) hits++;
            }
        return all == 0 ? 0 : hits / (float)all;
    }
}
