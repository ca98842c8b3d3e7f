/*
 * Turns a screenshot file into RGBA bytes so that tests can look at single pixels. Load walks the
 * file's chunks, takes size and format from IHDR, joins the IDAT data and inflates it; Unfilter
 * then undoes the row filters and widens RGB to RGBA for the indexer. Chunk checksums are skipped,
 * not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        // Rows lie one after another, four bytes a pixel: at width 800, pixel (2, 1) starts at
        // byte 3208.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]); }
    }

    public static PngImage Load(string path)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(file) != 0x89504E470D0A1A0A) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Unfilter counts on one byte per channel and on rows stored in order, so other
                // depths and interlacing are refused here.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} not handled") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 is length, type and checksum, four bytes each: a 13-byte IHDR at 8 moves pos
            // to 33.
            pos += 12 + len;
        }
        // The IDAT chunks together form one zlib stream, so they are inflated only after joining,
        // from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    static byte[] Unfilter(byte[] data, int w, int h, int bpp)
    {
        int stride = w * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each stored row is a filter byte followed by stride bytes, hence the step of stride
            // + 1.
            int filter = data[y * (stride + 1)];
            Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, already unfiltered; those outside the image
                // count as zero.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                outp[o] = cur[x * bpp]; outp[o + 1] = cur[x * bpp + 1]; outp[o + 2] = cur[x * bpp + 2];
                outp[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return outp;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b: 10, 20 and 12 give p
        // = 18, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
