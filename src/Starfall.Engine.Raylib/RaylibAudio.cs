using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The sound device through raylib: one audio stream whose samples come from the game's own
/// <see cref="Mixer"/>, pulled on the device's audio thread, while a worker makes the music ahead.
/// No device is a normal case (a CI box, a machine without a sound card): then every call is accepted
/// and nothing plays.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    const int FeedMilliseconds = 15;     // the worker tops the music up this often; it keeps 0.7 s made ahead

    readonly DebugLog _log;
    readonly Mixer _mixer = new();
    Task<bool>? _opening;
    bool _ready;
    AudioStream _stream;
    Thread? _feeder;
    volatile bool _disposed;
    bool _failed;
    int _underrunsLogged;

    // the audio thread finds the mixer here: a callback from native code carries no object
    static Mixer? s_mixer;
    static AudioTap? s_tap;
    static Exception? s_renderFault;
    static Exception? s_feedFault;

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

    readonly AudioTap? _tap;

    /// <param name="open">false: never touch the device</param>
    /// <param name="background">open the device on a worker thread, overlapping the window's start</param>
    /// <param name="tapPath">a file that gets the mix as the device takes it, or null</param>
    public RaylibAudio(DebugLog log, bool open = true, bool background = false, string? tapPath = null)
    {
        _log = log;
        if (!open) return;
        if (tapPath != null) _tap = AudioTap.Open(tapPath, log);
        if (background) _opening = Task.Run(Open);
        else _ready = Open();
        if (!background) Opened();
    }

    unsafe bool Open()
    {
        try
        {
            // raylib reports a missing device as a warning; here it is ordinary, so one info line instead
            RL.SetTraceLogLevel(TraceLogLevel.None);
            QuietAlsa();
            RoomierSoundServer();
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) return false;
            _stream = RL.LoadAudioStream(Mixer.Rate, 32, 1);
            if (!RL.IsAudioStreamValid(_stream))
            {
                RL.CloseAudioDevice();
                return false;
            }
            s_mixer = _mixer;
            s_tap = _tap;
            RL.SetAudioStreamCallback(_stream, &Pull);
            RL.PlayAudioStream(_stream);
            return true;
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
        Opened();
    }

    void Opened()
    {
        if (!_ready)
        {
            _log.Log("audio: no sound device; playing silently");
            return;
        }
        _feeder = new Thread(FeedLoop) { IsBackground = true, Name = "music feed" };
        _feeder.Start();
    }

    void FeedLoop()
    {
        while (!_disposed)
        {
            try
            {
                _mixer.Feed();
                _tap?.Drain();
            }
            catch (Exception e) { s_feedFault ??= e; return; }
            Thread.Sleep(FeedMilliseconds);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            long began = s_tap != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            if (s_mixer != null && s_renderFault == null) s_mixer.Render(output);
            else output.Clear();
            if (s_tap is { } tap)
            {
                tap.Put(output);
                tap.Timed(began, System.Diagnostics.Stopwatch.GetTimestamp(), (int)frames);
            }
        }
        catch (Exception e)
        {
            // nothing may escape into native code; the main thread reports it
            s_renderFault = e;
            output.Clear();
        }
    }

    public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f) =>
        Ready && clip != null ? _mixer.Play(clip, volume, loop, pitch) : 0;

    public void Stop(int voice)
    {
        if (Live) _mixer.Stop(voice);
    }

    public bool IsPlaying(int voice) => Live && _mixer.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        if (Live) _mixer.SetVolume(voice, volume);
    }

    public void Update()
    {
        if (!Live) return;
        _mixer.Update();
        if (!_failed && (s_renderFault ?? s_feedFault) is { } e)
        {
            _failed = true;   // once is enough: the game goes on without sound
            _log.LogWarning($"audio: {e.Message}");
        }
        int underruns = _mixer.Underruns;
        if (underruns > 0 && _underrunsLogged == 0)
        {
            _underrunsLogged = underruns;
            _log.Log("audio: the music could not be made fast enough and skipped");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_opening != null) Settle();
        _disposed = true;
        _feeder?.Join(1000);
        if (!_ready)
        {
            _tap?.Dispose();
            return;
        }
        try
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            s_mixer = null;
            s_tap = null;
            RL.CloseAudioDevice();
        }
        catch (Exception e) { _log.Log($"audio: {e.Message} while closing"); }
        if (_tap != null)
        {
            try
            {
                _tap.Dispose();
                if (_tap.Lost > 0) _log.Log($"audio: the mix's file is short by {_tap.Lost} samples");
            }
            catch (IOException e) { _log.Log($"audio: the mix's file: {e.Message}"); }
        }
    }

    /// <summary>Milliseconds of sound the sound server keeps queued for the game.</summary>
    const int ServerLatencyMs = 40;

    /// <summary>
    /// The device asks for about 19 ms at a time and the sound server keeps little more queued, which a busy
    /// machine's scheduler overruns now and then: heard as a drop-out, a gap or a few samples lost
    /// (tools/listen.sh finds them). 40 ms queued rides those out and is still far under what a player hears
    /// between a swap and its sound. The PulseAudio client library (PipeWire's too) reads this when the device
    /// opens; a latency the player set is kept.
    /// </summary>
    static void RoomierSoundServer()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { setenv("PULSE_LATENCY_MSEC", ServerLatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception) { /* no C library to ask: the default latency then */ }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);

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
}
