using System.Runtime.InteropServices;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The mix exactly as the device took it, written to a file (mono 32-bit float at the mixer's rate), so a
/// listening test can lay it beside what came out of the sound server. The audio thread only copies into a
/// ring; the music's worker writes the ring to disk, so the audio thread never waits on a file.
/// </summary>
sealed class AudioTap : IDisposable
{
    const int Size = 1 << 21;                   // 47 s at 44.1 kHz: far more than the worker ever falls behind
    readonly float[] _ring = new float[Size];
    readonly FileStream _file;
    long _written, _read;                       // samples ever put and written; only their owners move them
    readonly object _drain = new();

    /// <summary>Samples the ring had no room for; the file is short by this many.</summary>
    public long Lost { get; private set; }

    AudioTap(FileStream file) { _file = file; }

    /// <summary>A tap on this file, or null (and a log line) when it cannot be made.</summary>
    public static AudioTap? Open(string path, DebugLog log)
    {
        try { return new AudioTap(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.LogWarning($"audio: the mix cannot be written to {path}: {e.Message}");
            return null;
        }
    }

    // when each pull came and how long the mix took, for finding out whose fault a drop-out was
    readonly long[] _pulledAt = new long[1 << 16];
    readonly int[] _pulledFrames = new int[1 << 16], _renderTicks = new int[1 << 16], _collections = new int[1 << 16];
    int _pulls;

    /// <summary>Audio thread: notes a pull of the device, when it began and how long making the mix took.</summary>
    public void Timed(long began, long ended, int frames)
    {
        int k = _pulls;
        if (k >= _pulledAt.Length) return;
        _pulledAt[k] = began;
        _pulledFrames[k] = frames;
        _renderTicks[k] = (int)Math.Min(int.MaxValue, ended - began);
        _collections[k] = GC.CollectionCount(0) + 1000 * GC.CollectionCount(1) + 1000000 * GC.CollectionCount(2);
        _pulls = k + 1;
    }

    /// <summary>Audio thread: keeps a copy of what the device is about to play.</summary>
    public void Put(ReadOnlySpan<float> samples)
    {
        long w = _written;
        if (Size - (w - Volatile.Read(ref _read)) < samples.Length)
        {
            Lost += samples.Length;
            return;
        }
        int at = (int)(w & (Size - 1)), first = Math.Min(samples.Length, Size - at);
        samples[..first].CopyTo(_ring.AsSpan(at));
        samples[first..].CopyTo(_ring);
        Volatile.Write(ref _written, w + samples.Length);
    }

    /// <summary>Worker: writes what has come in since the last call.</summary>
    public void Drain()
    {
        lock (_drain)
        {
            long r = _read, w = Volatile.Read(ref _written);
            while (r < w)
            {
                int at = (int)(r & (Size - 1)), n = (int)Math.Min(w - r, Size - at);
                _file.Write(MemoryMarshal.AsBytes(_ring.AsSpan(at, n)));
                r += n;
            }
            Volatile.Write(ref _read, r);
        }
    }

    public void Dispose()
    {
        Drain();
        _file.Dispose();
        // beside the samples: one line a pull, milliseconds since the first, frames asked for, microseconds to make them
        using var times = new StreamWriter(_file.Name + ".pulls");
        double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        for (int k = 0; k < _pulls; k++)
            times.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{(_pulledAt[k] - _pulledAt[0]) * ms:F3} {_pulledFrames[k]} {_renderTicks[k] * ms * 1000:F0} {_collections[k]}"));
    }
}
