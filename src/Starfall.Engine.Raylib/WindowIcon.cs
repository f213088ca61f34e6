using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The window's icon, drawn on a worker thread while the window opens and handed to the window system once it is
/// ready; and the PNG writer the screenshot and the desktop icons share.
/// </summary>
public static class WindowIcon
{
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
            if (!DurableFile.IsSpecial(full)) Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
            int size = 0;
            byte* encoded;
            fixed (byte* type = ".png\0"u8) encoded = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (encoded == null || size <= 0) { log.LogWarning($"png: could not encode {full}"); return false; }
            byte[] png;
            try { png = new ReadOnlySpan<byte>(encoded, size).ToArray(); }
            finally { RL.MemFree(encoded); }
            if (DurableFile.TryWriteAllBytes(full, png, out string error, keepBackup: false)) return true;
            log.LogWarning($"png: could not write {full}: {error}");
            return false;
        }
        catch (Exception e)
        {
            log.LogWarning($"png: {e.Message}");
            return false;
        }
    }

    static unsafe Image Of(Picture p, void* pixels) =>
        new() { Data = pixels, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
