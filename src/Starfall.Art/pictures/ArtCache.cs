using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Microsoft.Win32.SafeHandles;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// The finished atlas kept on disk between runs, premultiplied as the window uploads it, so a start reads its
/// pages instead of drawing them. The file is named after the build of the code that draws the art, so a new
/// build never reads an old picture (and clears the old files away). A file that is missing, of another layout,
/// cut short or changed in any byte is not trusted: the caller draws the art again and writes the file anew.
/// The loading screen's page is kept the same way in a file of its own. A player's package carries both, made
/// when it was packed and compressed (<see cref="PackSuffix"/>): a first start unpacks them into the cache and
/// checks them there like any other.
/// </summary>
public static class ArtCache
{
    const ulong Magic = 0x3253_414C_5441_4653; // "SFATLAS2"
    const ulong PackMagic = 0x3130_4B43_4150_4653; // "SFPACK01"
    const int MaxPages = 64, Chunk = 1 << 20, PackChunk = 2 << 20, MaxPackChunks = 4096, UnpackBuffer = 128 << 10;
    const string AtlasPrefix = "atlas-", LoadingPrefix = "loading-", Suffix = ".bin";
    /// <summary>What a packed copy's name adds to the file it unpacks to.</summary>
    public const string PackSuffix = ".pack";

    /// <summary>The art's version: the builds of the art and of the engine that packs it.</summary>
    public static string Version { get; } =
        VersionOf(typeof(ArtBook).Assembly.ManifestModule.ModuleVersionId, typeof(AtlasBuilder).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>The version of the build whose art and engine assemblies have these module ids.</summary>
    public static string VersionOf(Guid art, Guid engine) =>
        Convert.ToHexString(art.ToByteArray().Concat(engine.ToByteArray()).ToArray()).ToLowerInvariant();

    /// <summary>The art book's file for this build.</summary>
    public static string FileName => AtlasFileName(Version);
    /// <summary>The loading screen's file for this build.</summary>
    public static string LoadingFileName => LoadingArtFileName(Version);

    public static string AtlasFileName(string version) => AtlasPrefix + version + Suffix;
    public static string LoadingArtFileName(string version) => LoadingPrefix + version + Suffix;

    /// <summary>The book's pages from this build's file; see <see cref="Open(IReadOnlyList{TexturePage}, string, out string?)"/>.</summary>
    public static IPageRows[]? Open(ArtBook book, string path, out string? why) => Open(book.Pages, path, out why);

    /// <summary>
    /// Checks the file against this layout, every byte of it, and gives each page's rows, read from the very
    /// file that was checked (it stays open until every page has let go). Null and the reason when the file
    /// cannot be trusted.
    /// </summary>
    public static IPageRows[]? Open(IReadOnlyList<TexturePage> pages, string path, out string? why)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            int header = HeaderBytes(pages);
            long expected = header + pages.Sum(p => (long)p.Width * p.Height * 4);
            long length = RandomAccess.GetLength(handle);
            if (length != expected) { why = $"{length} bytes, not {expected}"; return Fail(); }
            var head = new byte[header];
            if (RandomAccess.Read(handle, head, 0) != header) { why = "its header cannot be read"; return Fail(); }
            if (!head.AsSpan(0, header - 8).SequenceEqual(Header(pages, Version, 0).AsSpan(0, header - 8))) { why = "made for another layout or build"; return Fail(); }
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

            var shared = new SharedHandle(handle, pages.Count);
            var rows = new IPageRows[pages.Count];
            long offset = header;
            for (int i = 0; i < rows.Length; i++)
            {
                rows[i] = new FileRows(shared, offset, pages[i].Width);
                offset += (long)pages[i].Width * pages[i].Height * 4;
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
    /// The pages from the cache's file when it holds this build's, else from the packed copy in
    /// <paramref name="shippedFolder"/> (unpacked into the cache first); null and the reasons when neither serves.
    /// <paramref name="fromPackage"/> says which one did.
    /// </summary>
    public static IPageRows[]? OpenOrUnpack(IReadOnlyList<TexturePage> pages, string path, string? shippedFolder, out string? why, out bool fromPackage)
    {
        fromPackage = false;
        var rows = Open(pages, path, out why);
        if (rows != null || shippedFolder == null) return rows;
        string packed = Path.Combine(shippedFolder, Path.GetFileName(path) + PackSuffix);
        if (!File.Exists(packed)) return null;
        if (!Unpack(packed, path, out string? notUnpacked))
        {
            why += $"; the program's own copy could not be unpacked: {notUnpacked}";
            return null;
        }
        rows = Open(pages, path, out string? unpackedWhy);
        if (rows == null) why += $"; the program's own copy is not this build's: {unpackedWhy}";
        fromPackage = rows != null;
        return rows;
    }

    /// <summary>
    /// Writes the pages (premultiplied), whole or not at all: a new file moved over the old. Files of other
    /// builds go. False and the reason on failure.
    /// </summary>
    public static bool Write(ArtBook book, IReadOnlyList<Picture> pixels, string path, out string? why) =>
        Write(book.Pages, pixels, path, Version, out why);

    /// <summary>The same for any pages, made by the build of <paramref name="version"/> (a package's, when it is packed).</summary>
    public static bool Write(IReadOnlyList<TexturePage> pages, IReadOnlyList<Picture> pixels, string path, string version, out string? why)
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
                file.Write(Header(pages, version, hash.GetCurrentHashAsUInt64()));
                foreach (var pic in pixels) file.Write(pic.Pixels);
            }
            File.Move(tmp, full, overwrite: true);
            // the other builds' files of the same kind
            string name = Path.GetFileName(full);
            string prefix = name.StartsWith(LoadingPrefix, StringComparison.Ordinal) ? LoadingPrefix : AtlasPrefix;
            foreach (var old in Directory.EnumerateFiles(folder, prefix + "*" + Suffix))
                if (!string.Equals(Path.GetFileName(old), name, StringComparison.Ordinal)) File.Delete(old);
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

    /// <summary>
    /// Compresses a written file into its packed copy: a header (magic, the file's length, the piece size and
    /// the piece count, each piece's compressed length), then the file in pieces of <see cref="PackChunk"/>
    /// bytes, each deflated on its own so a start can unpack them side by side.
    /// </summary>
    public static bool Pack(string path, string packed, out string? why)
    {
        try
        {
            byte[] data = File.ReadAllBytes(path);
            int count = (int)((data.Length + (long)PackChunk - 1) / PackChunk);
            var pieces = new byte[count][];
            Parallel.For(0, count, i =>
            {
                using var piece = new MemoryStream();
                using (var deflate = new DeflateStream(piece, CompressionLevel.SmallestSize, leaveOpen: true))
                    deflate.Write(data, i * PackChunk, Math.Min(PackChunk, data.Length - i * PackChunk));
                pieces[i] = piece.ToArray();
            });
            using var file = new FileStream(packed, FileMode.Create, FileAccess.Write);
            var head = new byte[24 + 4 * count];
            BinaryPrimitives.WriteUInt64LittleEndian(head, PackMagic);
            BinaryPrimitives.WriteInt64LittleEndian(head.AsSpan(8), data.Length);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(16), PackChunk);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(20), count);
            for (int i = 0; i < count; i++) BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(24 + 4 * i), pieces[i].Length);
            file.Write(head);
            foreach (var piece in pieces) file.Write(piece);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Unpacks a packed copy into <paramref name="path"/>, whole or not at all. What comes out is checked by
    /// <see cref="Open(IReadOnlyList{TexturePage}, string, out string?)"/> like any cache file; here only the
    /// packing itself is checked. False and the reason when it cannot be unpacked.
    /// </summary>
    public static bool Unpack(string packed, string path, out string? why)
    {
        string full = Path.GetFullPath(path);
        string tmp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using var source = File.OpenHandle(packed, FileMode.Open, FileAccess.Read, FileShare.Read);
            long packedLength = RandomAccess.GetLength(source);
            var fixedHead = new byte[24];
            if (RandomAccess.Read(source, fixedHead, 0) != 24 || BinaryPrimitives.ReadUInt64LittleEndian(fixedHead) != PackMagic)
            {
                why = "not a packed picture file";
                return false;
            }
            long length = BinaryPrimitives.ReadInt64LittleEndian(fixedHead.AsSpan(8));
            int piece = BinaryPrimitives.ReadInt32LittleEndian(fixedHead.AsSpan(16)), count = BinaryPrimitives.ReadInt32LittleEndian(fixedHead.AsSpan(20));
            if (piece <= 0 || piece > 64 << 20 || count <= 0 || count > MaxPackChunks || length <= 0 || length > (long)piece * count || length <= (long)piece * (count - 1))
            {
                why = "its header does not add up";
                return false;
            }
            var lengths = new byte[4 * count];
            if (RandomAccess.Read(source, lengths, 24) != lengths.Length) { why = "it ends early"; return false; }
            var offsets = new long[count + 1];
            offsets[0] = 24 + lengths.Length;
            for (int i = 0; i < count; i++)
            {
                int n = BinaryPrimitives.ReadInt32LittleEndian(lengths.AsSpan(4 * i));
                if (n <= 0) { why = "its header does not add up"; return false; }
                offsets[i + 1] = offsets[i] + n;
            }
            if (offsets[count] != packedLength) { why = $"{packedLength} bytes, not {offsets[count]}"; return false; }

            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var target = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, length))
            {
                // a few pieces side by side, each streamed through a small buffer: unpacking costs no memory to speak of
                Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
                {
                    long at = (long)i * piece;
                    long end = Math.Min(at + piece, length);
                    byte[] buffer = new byte[UnpackBuffer];
                    using var inflate = new DeflateStream(new Slice(source, offsets[i], offsets[i + 1] - offsets[i]), CompressionMode.Decompress);
                    while (at < end)
                    {
                        int n = inflate.Read(buffer, 0, (int)Math.Min(buffer.Length, end - at));
                        if (n <= 0) throw new InvalidDataException($"piece {i} unpacks short of its size");
                        RandomAccess.Write(target, buffer.AsSpan(0, n), at);
                        at += n;
                    }
                    if (inflate.Read(buffer, 0, 1) != 0) throw new InvalidDataException($"piece {i} unpacks past its size");
                });
            }
            File.Move(tmp, full, overwrite: true);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException
            or AggregateException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do for a cache */ }
            why = e is AggregateException a ? a.InnerException?.Message ?? e.Message : e is FileNotFoundException ? "not there" : e.Message;
            return false;
        }
    }

    static int HeaderBytes(IReadOnlyList<TexturePage> pages) => 8 + 32 + 4 + 8 * Math.Min(pages.Count, MaxPages) + 8;

    /// <summary>Magic, version, page count, each page's size, the pixels' hash.</summary>
    static byte[] Header(IReadOnlyList<TexturePage> pages, string version, ulong pixelHash)
    {
        if (pages.Count > MaxPages) throw new NotSupportedException("too many pages to keep");
        var b = new byte[HeaderBytes(pages)];
        var s = b.AsSpan();
        BinaryPrimitives.WriteUInt64LittleEndian(s, Magic);
        Convert.FromHexString(version).CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], pages.Count);
        for (int i = 0; i < pages.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[(44 + 8 * i)..], pages[i].Width);
            BinaryPrimitives.WriteInt32LittleEndian(s[(48 + 8 * i)..], pages[i].Height);
        }
        BinaryPrimitives.WriteUInt64LittleEndian(s[^8..], pixelHash);
        return b;
    }

    /// <summary>A stretch of a file, read where it lies: one packed piece.</summary>
    sealed class Slice(SafeFileHandle file, long start, long length) : Stream
    {
        long _at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int want = (int)Math.Min(buffer.Length, length - _at);
            if (want <= 0) return 0;
            int n = RandomAccess.Read(file, buffer[..want], start + _at);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => _at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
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
