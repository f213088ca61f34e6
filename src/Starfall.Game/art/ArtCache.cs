using System.Buffers.Binary;
using System.IO.Hashing;
using Starfall.Engine;

namespace Starfall.Game.Art;

/// <summary>
/// The finished atlas kept on disk between runs, so a start reads its pages instead of drawing them. The file is
/// named after the build of the code that draws the art, so a new build never reads an old picture. A file that
/// is missing, of another layout, cut short or changed in any byte is not trusted: the caller draws the art again
/// and writes the file anew.
/// </summary>
public static class ArtCache
{
    const ulong Magic = 0x3153_414C_5441_4653; // "SFATLAS1"
    const int MaxPages = 64;

    /// <summary>The art's version: the builds of the game and of the engine that packs it.</summary>
    public static string Version { get; } = Convert.ToHexString(
        typeof(ArtBook).Assembly.ManifestModule.ModuleVersionId.ToByteArray()
            .Concat(typeof(AtlasBuilder).Assembly.ManifestModule.ModuleVersionId.ToByteArray()).ToArray()).ToLowerInvariant();

    public static string FileName => $"atlas-{Version}.bin";

    /// <summary>
    /// Reads the pages of this layout from the file. Null and the reason when the file cannot be trusted;
    /// nothing is published then.
    /// </summary>
    public static Picture[]? Read(ArtBook book, string path, out string? why)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            int header = HeaderBytes(book);
            long expected = header + book.Pages.Sum(p => (long)p.Width * p.Height * 4);
            if (file.Length != expected) { why = $"{file.Length} bytes, not {expected}"; return null; }
            Span<byte> head = stackalloc byte[header];
            file.ReadExactly(head);
            var want = Header(book, 0);
            // the hash of the pixels is the last field of the header
            if (!head[..^8].SequenceEqual(want.AsSpan(0, header - 8))) { why = "made for another layout or build"; return null; }
            ulong stored = BinaryPrimitives.ReadUInt64LittleEndian(head[^8..]);

            var hash = new XxHash3();
            var pixels = book.NewPixels();
            foreach (var pic in pixels)
            {
                file.ReadExactly(pic.Pixels);
                hash.Append(pic.Pixels);
            }
            if (hash.GetCurrentHashAsUInt64() != stored) { why = "its pixels do not match their checksum"; return null; }
            why = null;
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e is FileNotFoundException or DirectoryNotFoundException ? "not there" : e.Message;
            return null;
        }
    }

    /// <summary>Writes the pages, whole or not at all (a new file moved over the old). False and the reason on failure.</summary>
    public static bool Write(ArtBook book, Picture[] pixels, string path, out string? why)
    {
        string tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var hash = new XxHash3();
            foreach (var pic in pixels) hash.Append(pic.Pixels);
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(Header(book, hash.GetCurrentHashAsUInt64()));
                foreach (var pic in pixels) file.Write(pic.Pixels);
            }
            File.Move(tmp, path, overwrite: true);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do for a cache */ }
            why = e.Message;
            return false;
        }
    }

    static int HeaderBytes(ArtBook book) => 8 + 32 + 4 + 8 * Math.Min(book.Pages.Count, MaxPages) + 8;

    /// <summary>Magic, version, page count, each page's size, the pixels' hash.</summary>
    static byte[] Header(ArtBook book, ulong pixelHash)
    {
        if (book.Pages.Count > MaxPages) throw new NotSupportedException("too many pages to keep");
        var b = new byte[HeaderBytes(book)];
        var s = b.AsSpan();
        BinaryPrimitives.WriteUInt64LittleEndian(s, Magic);
        Convert.FromHexString(Version).CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], book.Pages.Count);
        for (int i = 0; i < book.Pages.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[(44 + 8 * i)..], book.Pages[i].Width);
            BinaryPrimitives.WriteInt32LittleEndian(s[(48 + 8 * i)..], book.Pages[i].Height);
        }
        BinaryPrimitives.WriteUInt64LittleEndian(s[^8..], pixelHash);
        return b;
    }
}
