/*
 * Checks the Windows icon file by writing one to a temporary folder and reading it back as raw
 * bytes. The header and each directory entry are parsed by hand, then the PNG that an entry points
 * to is decoded with raylib and compared byte for byte with a fresh drawing of that size. The
 * sizes are gathered along the way, so the last assertion pins both the set and its order.
 */
using System.Buffers.Binary;
using Starfall.Engine;
using Starfall.Engine.Raylib;
using Starfall.Art;
using RL = Raylib_cs.Raylib;

namespace Starfall.Tests.Engine;

public class WindowsIconTests
{
    /// <summary>The program's icon file, as Windows reads it: a directory of sizes, each a PNG of the icon drawn at that size.</summary>
    [Fact]
    public unsafe void The_icon_file_holds_the_icon_drawn_at_each_size_windows_asks_for()
    {
        using var tmp = new StorageTempFolder();
        string path = tmp.File("starfall.ico");
        Assert.True(WindowIcon.WriteIco(AppIcon.Make, path, new DebugLog()));
        byte[] ico = File.ReadAllBytes(path);

        var d = ico.AsSpan();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(d), BinaryPrimitives.ReadUInt16LittleEndian(d[2..])));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(d[4..]);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at byte 38.
            var entry = d.Slice(6 + 16 * i, 16);
            // A side is one byte and cannot hold 256, which the format writes as 0.
            int w = entry[0] == 0 ? 256 : entry[0], h = entry[1] == 0 ? 256 : entry[1];
            Assert.Equal(w, h);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.InRange(offset + length, 0, ico.Length);

            // the entry's pixels decode to the icon drawn at that size
            var drawn = AppIcon.Make(w);
            fixed (byte* png = &ico[offset])
            fixed (byte* type = ".png\0"u8)
            {
                var image = RL.LoadImageFromMemory((sbyte*)type, png, length);
                try
                {
                    Assert.True(image.Data != null, $"the {w} px entry is not a PNG");
                    Assert.Equal((w, w), (image.Width, image.Height));
                    // Converted to four bytes a pixel, so a 16 px image compares as 1024 bytes.
                    RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                    Assert.True(new ReadOnlySpan<byte>(image.Data, w * w * 4).SequenceEqual(drawn.Pixels), $"the {w} px entry is not the icon drawn at {w} px");
                }
                finally { RL.UnloadImage(image); }
            }
            sizes.Add(w);
        }
        Assert.Equal(new[] { 16, 32, 48, 256 }, sizes);
    }
}
