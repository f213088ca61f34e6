using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// The finished atlas kept on disk between runs, premultiplied as the window uploads it, so a start reads its
/// pages instead of drawing them. The file is named after the build of the code that draws the art, so a new
/// build never reads an old picture (and clears the old files away). A file that is missing, of another layout,
/// cut short or changed in any byte is not trusted: the caller draws the art again and writes the file anew.
/// </summary>
public static class ArtCache
{
    const ulong Magic = 0x3253_414C_5441_4653; // "SFATLAS2"
    const int MaxPages = 64, Chunk = 1 << 20;
    const string Prefix = "atlas-", Suffix = ".bin";

    /// <summary>The art's version: the builds of the game and of the engine that packs it.</summary>
    public static string Version { get; } = Convert.ToHexString(
        typeof(ArtBook).Assembly.ManifestModule.ModuleVersionId.ToByteArray()
            .Concat(typeof(AtlasBuilder).Assembly.ManifestModule.ModuleVersionId.ToByteArray()).ToArray()).ToLowerInvariant();

    public static string FileName => Prefix + Version + Suffix;

    /// <summary>
    /// Checks the file against this layout, every byte of it, and gives each page's rows, read from the very
    /// file that was checked (it stays open until every page has let go). Null and the reason when the file
    /// cannot be trusted.
    /// </summary>
    public static IPageRows[]? Open(ArtBook book, string path, out string? why)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            int header = HeaderBytes(book);
            long expected = header + book.Pages.Sum(p => (long)p.Width * p.Height * 4);
            long length = RandomAccess.GetLength(handle);
            if (length != expected) { why = $"{length} bytes, not {expected}"; return Fail(); }
            var head = new byte[header];
            if (RandomAccess.Read(handle, head, 0) != header) { why = "its header cannot be read"; return Fail(); }
            if (!head.AsSpan(0, header - 8).SequenceEqual(Header(book, 0).AsSpan(0, header - 8))) { why = "made for another layout or build"; return Fail(); }
            ulong stored = BinaryPrimitives.ReadUInt64LittleEndian(head.AsSpan(header - 8));

            var hash = new XxHash3();
            byte[] buffer = ArrayPool<byte>.Shared.Rent(Chunk);
            try
            {
                for (long at = header; at < expected;)
                {
                    int n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(Chunk, expected - at)), at);
                    if (n <= 0) { why = "it ends early"; return Fail(); }
                    hash.Append(buffer.AsSpan(0, n));
                    at += n;
                }
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
            if (hash.GetCurrentHashAsUInt64() != stored) { why = "its pixels do not match their checksum"; return Fail(); }

            var shared = new SharedHandle(handle, book.Pages.Count);
            var rows = new IPageRows[book.Pages.Count];
            long offset = header;
            for (int i = 0; i < rows.Length; i++)
            {
                rows[i] = new FileRows(shared, offset, book.Pages[i].Width);
                offset += (long)book.Pages[i].Width * book.Pages[i].Height * 4;
            }
            why = null;
            return rows;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e is FileNotFoundException or DirectoryNotFoundException ? "not there" : e.Message;
            return Fail();
        }

        IPageRows[]? Fail()
        {
            handle?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Writes the pages (premultiplied), whole or not at all: a new file moved over the old. Files of other
    /// builds go. False and the reason on failure.
    /// </summary>
    public static bool Write(ArtBook book, IReadOnlyList<Picture> pixels, string path, out string? why)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string tmp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var hash = new XxHash3();
            foreach (var pic in pixels) hash.Append(pic.Pixels);
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(Header(book, hash.GetCurrentHashAsUInt64()));
                foreach (var pic in pixels) file.Write(pic.Pixels);
            }
            File.Move(tmp, full, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (!string.Equals(Path.GetFileName(old), Path.GetFileName(full), StringComparison.Ordinal)) File.Delete(old);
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

    /// <summary>The checked file, closed once the last page lets go of it.</summary>
    sealed class SharedHandle(SafeFileHandle handle, int users)
    {
        public readonly SafeFileHandle Handle = handle;
        int _users = users;
        public void Release() { if (Interlocked.Decrement(ref _users) == 0) Handle.Dispose(); }
    }

    sealed class FileRows(SharedHandle file, long offset, int width) : IPageRows
    {
        int _released;

        public void Read(int y, int count, Span<byte> destination)
        {
            long at = offset + (long)y * width * 4;
            int want = count * width * 4;
            while (want > 0)
            {
                int n = RandomAccess.Read(file.Handle, destination[..want], at);
                if (n <= 0) throw new IOException("the picture cache ended early");
                destination = destination[n..];
                want -= n;
                at += n;
            }
        }

        public void Release()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) file.Release();
        }
    }
}
