/*
 * Turns PNG bytes held in memory into a WebImage of 8-bit RGBA pixels, rows from the top. Decode
 * wraps DecodeCore, which first walks the chunks to gather header, palette, transparency and
 * compressed data, then checks them, then inflates. DecodePass runs once for a plain image or once
 * per non-empty Adam7 pass; it undoes each row's filter with Unfilter and hands pixels to
 * WritePixel, which reads them through Sample and scales them with To8. The passes share one
 * inflating stream, so they must run in order and consume exactly their own bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trazul.Engine.Web;

/// <summary>
/// A small PNG reader: every colour type and bit depth of the standard (grey, RGB, palette, grey with alpha, RGBA;
/// 1 to 16 bits), palette transparency, all five row filters, non-interlaced and Adam7-interlaced images.
/// Checksums of chunks are not verified (the zlib stream is); pictures above 16 384 pixels a side are refused.
/// </summary>
internal static class PngDecoder
{
    const int MaxSide = 16384;
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static WebImage? Decode(ReadOnlySpan<byte> png, out string? error)
    {
        error = null;
        // Deeper helpers report damage by throwing; the listed exception types become a null
        // result with an error text, while DecodeCore's own checks set the error directly.
        try { return DecodeCore(png, out error); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "Corrupt PNG data: " + e.Message;
            return null;
        }
    }

    static WebImage? DecodeCore(ReadOnlySpan<byte> png, out string? error)
    {
        error = null;
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) { error = "Not a PNG image"; return null; }
        int pos = 8, width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        int[]? transparentGrey = null;
        // The compressed data is a single zlib stream that may be cut at any byte between chunks,
        // so the pieces are joined before inflating.
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (pos + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            var type = png.Slice(pos + 4, 4);
            // The 12 bytes are length, type and checksum, 4 each. Widening to long keeps a length
            // near the int limit from wrapping negative and passing the test.
            if (len < 0 || pos + 12 + (long)len > png.Length) { error = "A PNG chunk runs past the end of the data"; return null; }
            var body = png.Slice(pos + 8, len);
            pos += 12 + len;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) { error = "Short PNG header"; return null; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                interlace = body[12];
                sawHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The meaning depends on the colour type already read from the header: alpha per
                // palette index, one grey sample, or three RGB samples. Other colour types ignore
                // the chunk.
                if (colorType == 3) paletteAlpha = body.ToArray();
                else if (colorType == 0 && len >= 2) transparentGrey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                else if (colorType == 2 && len >= 6)
                    transparentGrey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
        }
        if (!sawHeader) { error = "The PNG has no header"; return null; }
        // A missing end chunk is tolerated if some image data was collected; rows that turn out
        // short then fail in DecodePass.
        if (!sawEnd && idat.Length == 0) { error = "The PNG is truncated"; return null; }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = $"Unsupported PNG size {width}x{height}"; return null; }
        // Samples per pixel; 0 marks an unknown colour type, refused below even when its depth
        // passes.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colorType switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, _ => depth is 8 or 16 };
        if (channels == 0 || !depthOk) { error = $"Unsupported PNG colour type {colorType} with depth {depth}"; return null; }
        if (colorType == 3 && palette is null) { error = "A palette PNG without a palette"; return null; }
        if (interlace > 1) { error = "Unknown PNG interlace method"; return null; }

        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Cannot overflow: the largest accepted size needs 16384 * 16384 * 4 = 1,073,741,824
        // bytes, which fits an int.
        var rgba = new byte[width * height * 4];
        int bitsPerPixel = channels * depth;
        if (interlace == 0) DecodePass(z, width, height, bitsPerPixel, (x, y) => (x, y), rgba, width, colorType, depth, palette, paletteAlpha, transparentGrey);
        else
        {
            // Start column and row, then column and row step, of the seven Adam7 passes.
            ReadOnlySpan<int> sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                // Rounds up the pixels left after the start. With width 5, pass 1 gets (5 - 4 + 7)
                // / 8 = 1 column; with width 4 it gets 0.
                int pw = (width - sx[p] + dx[p] - 1) / dx[p], ph = (height - sy[p] + dy[p] - 1) / dy[p];
                // An empty pass has no bytes in the stream, not even filter bytes, so reading one
                // would eat into the next pass.
                if (pw <= 0 || ph <= 0) continue;
                // Copied to locals because a lambda cannot capture spans.
                int ox = sx[p], oy = sy[p], mx = dx[p], my = dy[p];
                DecodePass(z, pw, ph, bitsPerPixel, (x, y) => (ox + x * mx, oy + y * my), rgba, width, colorType, depth, palette, paletteAlpha, transparentGrey);
            }
        }
        return new WebImage(width, height, rgba);
    }

    static void DecodePass(Stream z, int w, int h, int bitsPerPixel, Func<int, int, (int X, int Y)> place, byte[] rgba, int fullWidth,
        int colorType, int depth, byte[]? palette, byte[]? paletteAlpha, int[]? transparent)
    {
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2.
        int stride = (w * bitsPerPixel + 7) / 8;
        // Distance in bytes to the left neighbour used by the filters; pixels smaller than a byte
        // use 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Starts as zeros, which is what the filters expect above the first row of each pass.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("the image data ends early");
            z.ReadExactly(cur);
            Unfilter(filter, cur, prev, bpp);
            for (int x = 0; x < w; x++)
            {
                var (px, py) = place(x, y);
                WritePixel(cur, x, colorType, depth, palette, paletteAlpha, transparent, rgba, (py * fullWidth + px) * 4);
            }
            (prev, cur) = (cur, prev);
        }
    }

    /// <summary>
    /// Restores a row in place, left to right, because later bytes build on restored ones.
    /// Additions wrap at 256 by design: 200 + 100 gives 44.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; return;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; return;
            case 3:
                // The sum is made as an int, so 200 and 100 average to 150 without wrapping first.
                for (int i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    // Picks whichever of left, above and upper-left is nearest to a + b - c, ties
                    // going in that order. For 10, 20 and 12 the estimate is 18, so 20 is added.
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    /// <summary>
    /// Returns the raw, unscaled sample; index counts samples, not pixels.
    /// </summary>
    static int Sample(byte[] row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
            {
                int bit = index * depth;
                // Samples are packed from the high bit down. At depth 2, index 5 starts at bit 10,
                // so byte 1 is shifted by 8 - 2 - 2 = 4.
                int shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
            }
        }
    }

    /// <summary>
    /// Small depths are stretched to the full range: at depth 4, 10 becomes 10 * 255 / 15 = 170.
    /// Sixteen-bit samples keep their high byte.
    /// </summary>
    static byte To8(int v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)(v >> 8),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    static void WritePixel(byte[] row, int x, int colorType, int depth, byte[]? palette, byte[]? paletteAlpha, int[]? transparent, byte[] o, int at)
    {
        switch (colorType)
        {
            case 0:
            {
                int g = Sample(row, x, depth);
                o[at] = o[at + 1] = o[at + 2] = To8(g, depth);
                // Compares the raw sample, since different 16-bit greys can become the same 8-bit
                // value.
                o[at + 3] = transparent is not null && transparent[0] == g ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(row, x * 3, depth), g = Sample(row, x * 3 + 1, depth), b = Sample(row, x * 3 + 2, depth);
                o[at] = To8(r, depth); o[at + 1] = To8(g, depth); o[at + 2] = To8(b, depth);
                o[at + 3] = transparent is { Length: 3 } t && t[0] == r && t[1] == g && t[2] == b ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(row, x, depth);
                // Tests the entry's last byte: with a 6-byte palette, index 2 needs byte 8 and is
                // refused.
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("a palette index is out of range");
                o[at] = palette[i * 3]; o[at + 1] = palette[i * 3 + 1]; o[at + 2] = palette[i * 3 + 2];
                // The alpha table may be shorter than the palette; entries beyond it are opaque.
                o[at + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                break;
            }
            case 4:
                o[at] = o[at + 1] = o[at + 2] = To8(Sample(row, x * 2, depth), depth);
                o[at + 3] = To8(Sample(row, x * 2 + 1, depth), depth);
                break;
            default:
                for (int c = 0; c < 4; c++) o[at + c] = To8(Sample(row, x * 4 + c, depth), depth);
                break;
        }
    }
}
