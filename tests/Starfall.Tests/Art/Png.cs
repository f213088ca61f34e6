/*
 * Decodes a PNG held in memory so that tests can look at its pixels. One pass over the chunks
 * takes size and colour type from IHDR and gathers the IDAT bodies. These are inflated together,
 * each row's filter is undone with the help of the row above, and the pixels are widened to four
 * bytes. A wrong signature, depth, interlace, colour type, row total or filter throws
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Starfall.Tests.Art;

/// <summary>Reads the PNGs the game writes back into pixels: 8-bit RGBA or RGB, not interlaced, every filter.</summary>
static class Png
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }))
            throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of one zlib stream that may be split anywhere, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string kind = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            // The 12 is the length, the type and the checksum behind the body, four bytes each.
            at += 12 + length;
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"depth {body[8]}, interlace {body[12]}");
                channels = body[9] switch { 6 => 4, 2 => 3, var t => throw new InvalidDataException($"colour type {t}") };
            }
            else if (kind == "IDAT") idat.Write(body);
            else if (kind == "IEND") break;
        }
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * channels;
        // Each row has one filter byte ahead of its pixels: 2 x 2 in RGB has a stride of 6 and
        // needs 14 bytes.
        if (raw.Length != height * (stride + 1)) throw new InvalidDataException($"{raw.Length} bytes of rows for {width} x {height}");
        var rgba = new byte[width * height * 4];
        // The row above the first one counts as all zeros.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // With a = 10, b = 20 and c = 12, p is 18 and the distances are 8, 2 and 6, so
                // filter 4 adds b.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The sum wraps at 256, as the filters need: 250 plus 10 gives 4.
                row[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 4; k++)
                    rgba[(y * width + x) * 4 + k] = k < channels ? row[x * channels + k] : (byte)255;
            (prev, row) = (row, prev);
        }
        return (width, height, rgba);
    }
}
