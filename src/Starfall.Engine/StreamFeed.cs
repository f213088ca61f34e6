namespace Starfall.Engine;

/// <summary>
/// A stream's samples made ahead of time: a worker fills the ring, the audio thread empties it, neither
/// waits for the other (one writer, one reader). If the worker ever falls behind, the gap plays as silence.
/// </summary>
public sealed class StreamFeed
{
    public const int Capacity = 1 << 15;        // 0.74 s at 44.1 kHz: far more than a worker needs to catch up
    const int Chunk = 2048;

    readonly Func<ISampleStream> _open;
    ISampleStream? _stream;
    readonly float[] _ring = new float[Capacity];
    readonly float[] _chunk = new float[Chunk];
    long _written, _read;                       // samples ever written and read; only their owners move them
    bool _started;

    public StreamFeed(Func<ISampleStream> open) { _open = open; }

    /// <summary>Times the reader found the ring empty after it had started: each is a drop-out someone heard.</summary>
    public int Underruns { get; private set; }

    public int Buffered => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Worker side: makes samples until the ring is full. The stream is opened on the first call.</summary>
    public void Fill()
    {
        _stream ??= _open();
        while (Capacity - Buffered >= Chunk)
        {
            _stream.Read(_chunk);
            long w = _written;
            int at = (int)(w & (Capacity - 1));
            int first = Math.Min(Chunk, Capacity - at);
            _chunk.AsSpan(0, first).CopyTo(_ring.AsSpan(at));
            _chunk.AsSpan(first).CopyTo(_ring);
            Volatile.Write(ref _written, w + Chunk);
        }
    }

    /// <summary>Audio side: takes the next samples; what is not there yet is silence.</summary>
    public void Read(Span<float> destination)
    {
        long r = _read;
        int have = (int)Math.Min(destination.Length, Volatile.Read(ref _written) - r);
        int at = (int)(r & (Capacity - 1));
        int first = Math.Min(have, Capacity - at);
        _ring.AsSpan(at, first).CopyTo(destination);
        _ring.AsSpan(0, have - first).CopyTo(destination[first..]);
        destination[have..].Clear();
        if (have > 0) _started = true;
        if (have < destination.Length && _started) Underruns++;
        Volatile.Write(ref _read, r + have);
    }
}
