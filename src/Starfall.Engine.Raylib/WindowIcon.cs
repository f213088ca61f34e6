using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The window's icon, drawn on a worker thread while the window opens and handed to the window system once it is
/// ready; the PNG writer the screenshot and the desktop icons share; and the Windows program's icon file.
/// </summary>
public static class WindowIcon
{
    /// <summary>The sizes Windows looks for in a program's icon: 16 and 32 for title bars and lists, 48 for Explorer's icons, 256 for its large views.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = new[] { 16, 32, 48, 256 };

    /// <summary>Starts making the icon pictures off the main thread; null when there is no icon.</summary>
    internal static Task<IReadOnlyList<Picture>?>? Start(Func<IReadOnlyList<Picture>>? make, DebugLog log) =>
        make == null ? null : Task.Run<IReadOnlyList<Picture>?>(() =>
        {
            try { return make(); }
            catch (Exception e) { log.LogWarning($"icon: {e.Message}; the window keeps the default icon"); return null; }
        });

    /// <summary>Sets the icon once its pictures are made. False while they are not ready yet; the main thread only.</summary>
    internal static bool TryApply(Task<IReadOnlyList<Picture>?> pending)
    {
        if (!pending.IsCompleted) return false;
        var pictures = pending.Result;
        if (pictures is { Count: > 0 }) Apply(pictures);
        return true;
    }

    static unsafe void Apply(IReadOnlyList<Picture> pictures)
    {
        // the window system copies the pixels during the call, so pinning them for its length is enough
        var handles = new GCHandle[pictures.Count];
        var images = new Image[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i].Pixels, GCHandleType.Pinned);
                images[i] = Of(pictures[i], (void*)handles[i].AddrOfPinnedObject());
            }
            fixed (Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>Writes a picture as a PNG file, whole or not at all. Needs no window.</summary>
    public static unsafe bool WritePng(Picture picture, string path, DebugLog log)
    {
        fixed (byte* pixels = picture.Pixels)
            return WritePng(Of(picture, pixels), path, log);
    }

    /// <summary>
    /// Writes an RGBA image as PNG, encoded in memory and written the way a report is: a plain file replaced
    /// whole, a link followed, a pipe or a device (/dev/stdout) written into, never renamed over.
    /// </summary>
    internal static unsafe bool WritePng(Image image, string path, DebugLog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            byte[]? png = EncodePng(image);
            if (png == null) { log.LogWarning($"png: could not encode {full}"); return false; }
            return Write(full, png, "png", log);
        }
        catch (Exception e)
        {
            log.LogWarning($"png: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Writes a Windows icon file holding the icon drawn at each of <see cref="IcoSizes"/>, each size kept as a PNG
    /// (which Windows reads in icons of every size), whole or not at all.
    /// </summary>
    public static unsafe bool WriteIco(Func<int, Picture> draw, string path, DebugLog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var images = new List<byte[]>();
            foreach (int px in IcoSizes)
            {
                var pic = draw(px);
                if (pic.Width != px || pic.Height != px) { log.LogWarning($"ico: the {px} px icon came out {pic.Width} x {pic.Height}"); return false; }
                byte[]? png;
                fixed (byte* pixels = pic.Pixels) png = EncodePng(Of(pic, pixels));
                if (png == null) { log.LogWarning($"ico: could not encode the {px} px icon"); return false; }
                images.Add(png);
            }
            // the directory (reserved, type 1 for an icon, count), one 16-byte entry an image, then the images
            using var ico = new MemoryStream();
            using (var w = new BinaryWriter(ico, System.Text.Encoding.ASCII, leaveOpen: true))
            {
                w.Write((ushort)0);
                w.Write((ushort)1);
                w.Write((ushort)images.Count);
                int offset = 6 + 16 * images.Count;
                for (int i = 0; i < images.Count; i++)
                {
                    int px = IcoSizes[i];
                    w.Write((byte)(px >= 256 ? 0 : px));   // 0 stands for 256
                    w.Write((byte)(px >= 256 ? 0 : px));
                    w.Write((byte)0);                       // no palette
                    w.Write((byte)0);
                    w.Write((ushort)1);                     // colour planes
                    w.Write((ushort)32);                    // bits a pixel
                    w.Write(images[i].Length);
                    w.Write(offset);
                    offset += images[i].Length;
                }
                foreach (var png in images) w.Write(png);
            }
            return Write(full, ico.ToArray(), "ico", log);
        }
        catch (Exception e)
        {
            log.LogWarning($"ico: {e.Message}");
            return false;
        }
    }

    static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* encoded;
        fixed (byte* type = ".png\0"u8) encoded = RL.ExportImageToMemory(image, (sbyte*)type, &size);
        if (encoded == null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(encoded, size).ToArray(); }
        finally { RL.MemFree(encoded); }
    }

    static bool Write(string full, byte[] bytes, string what, DebugLog log)
    {
        if (!DurableFile.IsSpecial(full)) Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        if (DurableFile.TryWriteAllBytes(full, bytes, out string error, keepBackup: false)) return true;
        log.LogWarning($"{what}: could not write {full}: {error}");
        return false;
    }

    static unsafe Image Of(Picture p, void* pixels) =>
        new() { Data = pixels, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
