using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Starfall.Engine;

/// <summary>
/// The game's mix, with no sound card needed: voices of clips at a volume and a pitch, endless streams (the
/// music) made ahead by a worker, and a limiter on the sum, so no pile-up of effects ever passes full scale.
/// Plays asked for during a frame start together when the frame ends (<see cref="Update"/>); copies of one
/// clip started in the same frame share its loudness (each at 1/N), so a run of jewels sounds like one chime,
/// not one chime turned up. A device pulls <see cref="Render"/> from its audio thread and calls
/// <see cref="Feed"/> from a worker; tests and tools call <see cref="RenderNow"/> and listen offline.
/// </summary>
public sealed class Mixer : IAudioDevice
{
    public const int Rate = 44100;
    const int VoiceBits = 7, MaxVoices = 1 << VoiceBits;
    const int Block = 512;
    const float RampSeconds = 0.005f;            // volume changes and stops glide this long instead of clicking

    enum State : byte { Free, Pending, Playing, Fading }

    struct Voice
    {
        public int Id;
        public State State;
        public AudioClip Clip;
        public StreamFeed? Feed;
        public bool Loop;
        public double Pos, Step;                 // in the clip's samples
        public float Volume, Share, Gain;        // Share: 1/N for N copies of the clip started in one frame
        public long Started;
    }

    readonly object _gate = new();
    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly StreamFeed?[] _feeds = new StreamFeed?[MaxVoices];
    readonly float[] _scratch = new float[Block];
    readonly float _ramp = 1f / (RampSeconds * Rate);
    int _generation;
    long _commits;

    /// <summary>The limiter on the sum; null mixes the plain sum (only to measure what it saves).</summary>
    public readonly Limiter? Limiter;

    public Mixer(bool limit = true)
    {
        if (limit) Limiter = new Limiter(Rate);
    }

    // ---- the main thread ----

    public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
    {
        if (clip == null || clip.SampleRate <= 0 || (!clip.IsStream && clip.Samples.Length == 0)) return 0;
        if (!(pitch > 0)) pitch = 1f;
        lock (_gate)
        {
            int slot = FreeSlot();
            if (slot < 0) return 0;
            int id = NextId(slot);
            _voices[slot] = new Voice
            {
                Id = id,
                State = State.Pending,
                Clip = clip,
                Feed = clip.IsStream ? new StreamFeed(clip.OpenStream!) : null,
                Loop = loop || clip.IsStream,
                Step = clip.IsStream ? 1 : Math.Clamp(pitch, 0.25f, 4f) * clip.SampleRate / (double)Rate,
                Volume = Level(volume),
                Share = 1f,
            };
            return id;
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
        {
            if (!Find(voice, out int slot)) return;
            ref var v = ref _voices[slot];
            if (v.State == State.Pending) v = default;
            else v.State = State.Fading;
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate) return Find(voice, out int slot) && _voices[slot].State is State.Pending or State.Playing;
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
            if (Find(voice, out int slot)) _voices[slot].Volume = Level(volume);
    }

    /// <summary>The frame is over: what it asked for starts now, copies of one clip sharing its loudness.</summary>
    public void Update()
    {
        lock (_gate)
        {
            // count first, then start: every copy gets the same share
            for (int i = 0; i < MaxVoices; i++)
            {
                ref var v = ref _voices[i];
                if (v.State != State.Pending || v.Loop) continue;
                int copies = 0;
                for (int j = 0; j < MaxVoices; j++)
                {
                    ref var w = ref _voices[j];
                    if (w.State == State.Pending && !w.Loop && ReferenceEquals(w.Clip, v.Clip)) copies++;
                }
                v.Share = 1f / copies;
            }
            for (int i = 0; i < MaxVoices; i++)
            {
                ref var v = ref _voices[i];
                if (v.State != State.Pending) continue;
                v.Gain = v.Volume * v.Share;
                v.State = State.Playing;
                v.Started = ++_commits;
            }
        }
    }

    /// <summary>Voices sounding or about to (tests and reports read it).</summary>
    public int Voices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (v.State is State.Pending or State.Playing) n++;
                return n;
            }
        }
    }

    /// <summary>Drop-outs heard because a stream's worker fell behind.</summary>
    public int Underruns { get; private set; }

    // ---- the worker ----

    /// <summary>Makes the streams' next samples. Call it from one worker at a time, often (every few tens of ms).</summary>
    public void Feed()
    {
        int n = 0;
        lock (_gate)
            foreach (var v in _voices)
                if (v.Feed != null && v.State is State.Playing or State.Pending or State.Fading) _feeds[n++] = v.Feed;
        for (int i = 0; i < n; i++)
        {
            _feeds[i]!.Fill();
            _feeds[i] = null;
        }
    }

    // ---- the audio thread ----

    /// <summary>The next samples of the mix, limited. Called by the device's audio thread.</summary>
    public void Render(Span<float> output)
    {
        for (int at = 0; at < output.Length; at += Block)
        {
            var block = output.Slice(at, Math.Min(Block, output.Length - at));
            block.Clear();
            lock (_gate)
                for (int i = 0; i < MaxVoices; i++)
                {
                    ref var v = ref _voices[i];
                    if (v.State is State.Playing or State.Fading) Mix(ref v, block);
                }
            Limiter?.Process(block);
        }
    }

    /// <summary>Feeds the streams on this thread and renders: for tools and tests, where no worker runs.</summary>
    public void RenderNow(Span<float> output)
    {
        for (int at = 0; at < output.Length; at += Block)
        {
            Feed();
            Render(output.Slice(at, Math.Min(Block, output.Length - at)));
        }
    }

    void Mix(ref Voice v, Span<float> dst)
    {
        float target = v.State == State.Fading ? 0f : v.Volume * v.Share;
        if (v.Feed != null)
        {
            var s = _scratch.AsSpan(0, dst.Length);
            int before = v.Feed.Underruns;
            v.Feed.Read(s);
            Underruns += v.Feed.Underruns - before;
            AddRamped(dst, s, ref v.Gain, target, _ramp);
        }
        else if (v.Step == 1.0) MixStraight(ref v, dst, target);
        else MixPitched(ref v, dst, target);

        if (v.State == State.Fading && v.Gain <= 0f) v = default;
    }

    void MixStraight(ref Voice v, Span<float> dst, float target)
    {
        var s = v.Clip.Samples;
        int pos = (int)v.Pos, done = 0;
        while (done < dst.Length)
        {
            int run = Math.Min(dst.Length - done, s.Length - pos);
            AddRamped(dst.Slice(done, run), s.AsSpan(pos, run), ref v.Gain, target, _ramp);
            done += run;
            pos += run;
            if (pos < s.Length) continue;
            if (!v.Loop) { v = default; return; }
            pos = 0;
        }
        v.Pos = pos;
    }

    // Four-point cubic interpolation: a pitched chime keeps its top end without the grit of straight lines.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MixPitched(ref Voice v, Span<float> dst, float target)
    {
        var s = v.Clip.Samples;
        int n = s.Length;
        double pos = v.Pos, step = v.Step;
        float gain = v.Gain;
        for (int i = 0; i < dst.Length; i++)
        {
            if (pos >= n)
            {
                if (!v.Loop) { v = default; return; }
                pos -= n;
            }
            int k = (int)pos;
            float t = (float)(pos - k);
            float xm = At(s, k - 1, v.Loop), x0 = s[k], x1 = At(s, k + 1, v.Loop), x2 = At(s, k + 2, v.Loop);
            float c1 = 0.5f * (x1 - xm), c2 = xm - 2.5f * x0 + 2f * x1 - 0.5f * x2, c3 = 0.5f * (x2 - xm) + 1.5f * (x0 - x1);
            float y = ((c3 * t + c2) * t + c1) * t + x0;
            gain = Toward(gain, target, _ramp);
            dst[i] += y * gain;
            pos += step;
        }
        v.Pos = pos;
        v.Gain = gain;
    }

    static float At(float[] s, int k, bool loop)
    {
        if ((uint)k < (uint)s.Length) return s[k];
        return loop ? s[(k % s.Length + s.Length) % s.Length] : 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Toward(float gain, float target, float step) =>
        gain < target ? MathF.Min(target, gain + step) : gain > target ? MathF.Max(target, gain - step) : gain;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddRamped(Span<float> dst, ReadOnlySpan<float> src, ref float gain, float target, float step)
    {
        int i = 0;
        for (; i < dst.Length && gain != target; i++)
        {
            gain = Toward(gain, target, step);
            dst[i] += src[i] * gain;
        }
        if (i == dst.Length || gain == 0f) return;
        var d = dst[i..];
        var s = src[i..];
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var dv = MemoryMarshal.Cast<float, Vector<float>>(d);
            var sv = MemoryMarshal.Cast<float, Vector<float>>(s[..(dv.Length * Vector<float>.Count)]);
            for (int k = 0; k < dv.Length; k++) dv[k] += sv[k] * g;
            j = dv.Length * Vector<float>.Count;
        }
        for (; j < d.Length; j++) d[j] += s[j] * gain;
    }

    // ---- voices ----

    static float Level(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    int NextId(int slot)
    {
        _generation = (_generation + 1) & 0xFFFFFF;
        if (_generation == 0) _generation = 1;
        return (_generation << VoiceBits) | slot;
    }

    bool Find(int voice, out int slot)
    {
        slot = voice & (MaxVoices - 1);
        return voice > 0 && _voices[slot].Id == voice && _voices[slot].State != State.Free;
    }

    /// <summary>A free voice, else the effect started longest ago: every new effect plays.</summary>
    int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (v.State == State.Free) return i;
            if (v.State is State.Playing or State.Fading && !v.Loop && (oldest < 0 || v.Started < _voices[oldest].Started)) oldest = i;
        }
        return oldest;
    }
}
