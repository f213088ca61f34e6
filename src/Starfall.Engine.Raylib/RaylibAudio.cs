using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The sound device through raylib. One-shots play from a small pool of aliases per clip so the same
/// effect can overlap itself; looping clips (the music) stream from an in-memory WAV, which loops
/// without a gap. No device is a normal case (a CI box, a machine without a sound card): then every
/// call is accepted and nothing plays.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    const int VoiceBits = 6, MaxVoices = 1 << VoiceBits;
    const int CopiesPerClip = 8;
    const int StreamFrames = 8192;       // ~0.19 s of music buffered: a slow frame does not stutter it

    sealed class ClipSounds
    {
        public readonly Sound[] Copies = new Sound[CopiesPerClip];   // [0] owns the samples, the rest alias it
        public readonly int[] Owner = new int[CopiesPerClip];        // voice using each copy
        public int Count;
        public unsafe byte* Wav;                                     // the clip as a WAV file, for streaming
        public int WavBytes;
    }

    struct Voice
    {
        public int Id;
        public ClipSounds? Clip;
        public int Copy;
        public bool IsMusic;
        public Music Music;
    }

    readonly DebugLog _log;
    Task<bool>? _opening;
    bool _ready;
    readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Voice[] _voices = new Voice[MaxVoices];
    int _generation;
    bool _failed, _disposed;

    /// <summary>True once the device is open; waits for the opening if it is still going.</summary>
    public bool Ready
    {
        get
        {
            if (_opening != null) Settle();
            return _ready && !_disposed;
        }
    }

    /// <summary>Like Ready, but never waits: while the device opens no voice can exist yet.</summary>
    bool Live => (_opening == null || (_opening.IsCompleted && Ready)) && _ready && !_disposed;

    /// <param name="open">false: never touch the device</param>
    /// <param name="background">open the device on a worker thread, overlapping the window's start</param>
    public RaylibAudio(DebugLog log, bool open = true, bool background = false)
    {
        _log = log;
        if (!open) return;
        if (background) _opening = Task.Run(Open);
        else _ready = Open();
        if (!background && !_ready) _log.Log("audio: no sound device; playing silently");
    }

    static bool Open()
    {
        try
        {
            // raylib reports a missing device as a warning; here it is ordinary, so one info line instead
            RL.SetTraceLogLevel(TraceLogLevel.None);
            QuietAlsa();
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            RL.SetTraceLogLevel(RaylibPlatform.CurrentTraceLevel);
        }
    }

    void Settle()
    {
        var opening = _opening!;
        _opening = null;
        try { _ready = opening.Wait(TimeSpan.FromSeconds(5)) && opening.Result; }
        catch (Exception) { _ready = false; }
        if (!_ready) _log.Log("audio: no sound device; playing silently");
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Ready || clip?.Samples == null || clip.Samples.Length == 0 || clip.SampleRate <= 0) return 0;
        try
        {
            int slot = FreeSlot();
            if (slot < 0) return 0;
            var cs = Sounds(clip);
            if (cs == null) return 0;
            int id = NextId(slot);
            ref var v = ref _voices[slot];
            if (loop)
            {
                var m = OpenStream(cs, clip);
                if (!RL.IsMusicValid(m)) return 0;
                m.Looping = true;
                RL.SetMusicVolume(m, Volume(volume));
                RL.PlayMusicStream(m);
                v = new Voice { Id = id, Clip = cs, IsMusic = true, Music = m };
            }
            else
            {
                int copy = FreeCopy(cs);
                if (copy < 0) return 0;
                var s = cs.Copies[copy];
                RL.StopSound(s);
                RL.SetSoundVolume(s, Volume(volume));
                RL.PlaySound(s);
                cs.Owner[copy] = id;
                v = new Voice { Id = id, Clip = cs, Copy = copy };
            }
            return id;
        }
        catch (Exception e)
        {
            Fail(e);
            return 0;
        }
    }

    public void Stop(int voice)
    {
        if (!Live || !Find(voice, out int slot)) return;
        try { Release(slot); }
        catch (Exception e) { Fail(e); }
    }

    public bool IsPlaying(int voice)
    {
        if (!Live || !Find(voice, out int slot)) return false;
        ref var v = ref _voices[slot];
        try
        {
            if (v.IsMusic) return RL.IsMusicStreamPlaying(v.Music);
            return v.Clip!.Owner[v.Copy] == voice && RL.IsSoundPlaying(v.Clip.Copies[v.Copy]);
        }
        catch (Exception e) { Fail(e); return false; }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Live || !Find(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        try
        {
            if (v.IsMusic) RL.SetMusicVolume(v.Music, Volume(volume));
            else if (v.Clip!.Owner[v.Copy] == voice) RL.SetSoundVolume(v.Clip.Copies[v.Copy], Volume(volume));
        }
        catch (Exception e) { Fail(e); }
    }

    public void Update()
    {
        if (!Live) return;
        try
        {
            for (int i = 0; i < MaxVoices; i++)
            {
                ref var v = ref _voices[i];
                if (v.Id == 0) continue;
                if (v.IsMusic) RL.UpdateMusicStream(v.Music);
                else if (v.Clip!.Owner[v.Copy] != v.Id || !RL.IsSoundPlaying(v.Clip.Copies[v.Copy])) v = default;
            }
        }
        catch (Exception e) { Fail(e); }
    }

    public unsafe void Dispose()
    {
        if (_disposed) return;
        if (_opening != null) Settle();
        _disposed = true;
        if (!_ready) return;
        try
        {
            for (int i = 0; i < MaxVoices; i++) if (_voices[i].Id != 0) Release(i);
            foreach (var cs in _clips.Values)
            {
                for (int c = cs.Count - 1; c >= 1; c--) RL.UnloadSoundAlias(cs.Copies[c]);
                if (cs.Count > 0) RL.UnloadSound(cs.Copies[0]);
                if (cs.Wav != null) NativeMemory.Free(cs.Wav);
                cs.Wav = null;
            }
            _clips.Clear();
            RL.CloseAudioDevice();
        }
        catch (Exception e) { _log.Log($"audio: {e.Message} while closing"); }
    }

    // ---- voices ----

    static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    int NextId(int slot)
    {
        _generation = (_generation + 1) & 0xFFFFFF;
        if (_generation == 0) _generation = 1;
        return (_generation << VoiceBits) | slot;
    }

    bool Find(int voice, out int slot)
    {
        slot = voice & (MaxVoices - 1);
        return voice > 0 && _voices[slot].Id == voice;
    }

    int FreeSlot()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0) return i;
            if (!v.IsMusic && (v.Clip!.Owner[v.Copy] != v.Id || !RL.IsSoundPlaying(v.Clip.Copies[v.Copy]))) { v = default; return i; }
        }
        return -1;
    }

    void Release(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else if (v.Clip != null && v.Clip.Owner[v.Copy] == v.Id)
        {
            RL.StopSound(v.Clip.Copies[v.Copy]);
            v.Clip.Owner[v.Copy] = 0;
        }
        v = default;
    }

    /// <summary>A copy of the clip that is free to start: idle, else a new alias, else the one started longest ago.</summary>
    int FreeCopy(ClipSounds cs)
    {
        for (int c = 0; c < cs.Count; c++)
            if (!RL.IsSoundPlaying(cs.Copies[c])) return c;
        if (cs.Count < CopiesPerClip)
        {
            var alias = RL.LoadSoundAlias(cs.Copies[0]);
            if (RL.IsSoundValid(alias))
            {
                cs.Copies[cs.Count] = alias;
                return cs.Count++;
            }
        }
        int oldest = 0;   // voice ids grow with time, so the smallest generation is the oldest
        for (int c = 1; c < cs.Count; c++)
            if ((uint)(cs.Owner[c] >> VoiceBits) < (uint)(cs.Owner[oldest] >> VoiceBits)) oldest = c;
        return oldest;
    }

    unsafe ClipSounds? Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds();
        int n = clip.Samples.Length;
        var pcm = (short*)NativeMemory.Alloc((nuint)n, sizeof(short));
        try
        {
            ToPcm16(clip.Samples, new Span<short>(pcm, n));
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            var sound = RL.LoadSoundFromWave(wave);   // copies the samples
            if (!RL.IsSoundValid(sound))
            {
                _log.Log($"audio: the clip {clip.name} could not be loaded");
                return null;
            }
            cs.Copies[0] = sound;
            cs.Count = 1;
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        _clips[clip] = cs;
        return cs;
    }

    /// <summary>A looping stream of the clip. raylib reads the WAV in place, so it lives in native memory as long as the clip.</summary>
    unsafe Music OpenStream(ClipSounds cs, AudioClip clip)
    {
        if (cs.Wav == null)
        {
            int n = clip.Samples.Length;
            int bytes = 44 + n * 2;
            var wav = (byte*)NativeMemory.Alloc((nuint)bytes);
            var span = new Span<byte>(wav, bytes);
            WriteWavHeader(span, n, clip.SampleRate);
            ToPcm16(clip.Samples, MemoryMarshal.Cast<byte, short>(span[44..]));
            cs.Wav = wav;
            cs.WavBytes = bytes;
        }
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
        try
        {
            byte* type = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
            return RL.LoadMusicStreamFromMemory((sbyte*)type, cs.Wav, cs.WavBytes);
        }
        finally
        {
            RL.SetAudioStreamBufferSizeDefault(0);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            pcm[i] = (short)MathF.Round(s * 32767f);
        }
    }

    /// <summary>RIFF header of 16-bit mono PCM.</summary>
    internal static void WriteWavHeader(Span<byte> h, int frames, int rate)
    {
        int data = frames * 2;
        "RIFF"u8.CopyTo(h); BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + data); "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);        // chunk size
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);         // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);         // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 2);  // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);         // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);        // bits a sample
        "data"u8.CopyTo(h[36..]); BinaryPrimitives.WriteInt32LittleEndian(h[40..], data);
    }

    static bool _alsaQuieted;

    /// <summary>
    /// ALSA prints a dozen lines to stderr when a machine has no sound card; the same library instance that
    /// miniaudio opens later gets a handler that drops them.
    /// </summary>
    static unsafe void QuietAlsa()
    {
        if (_alsaQuieted || !OperatingSystem.IsLinux()) return;
        _alsaQuieted = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set)) return;
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&DropAlsaMessage);
        }
        catch (Exception)
        {
            // no ALSA at all: nothing to quiet
        }
    }

    [UnmanagedCallersOnly]
    static void DropAlsaMessage(nint file, int line, nint function, int err, nint fmt) { }

    void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;   // once is enough: the game goes on without that sound
        _log.LogWarning($"audio: {e.Message}");
    }
}
