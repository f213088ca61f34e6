using System.Globalization;
using System.Runtime.InteropServices;

namespace Starfall;

/// <summary>
/// With STARFALL_STARTUP_REPORT set, says on standard error when the first frame was presented and when the first
/// frame that drew pictures was (from the process's start, which the kernel keeps, so the runtime's own start-up
/// counts), the main thread's CPU per frame once the start is over, and the peak resident memory.
/// bench/window-start reads these lines; its bare window compiles this same file, so both are measured alike.
/// </summary>
public sealed class StartupReport
{
    public const string Variable = "STARFALL_STARTUP_REPORT";
    /// <summary>Frames of the start left out of the CPU figure: two seconds at the frame cap.</summary>
    public const int SettleFrames = 240;

    readonly TextWriter _err;
    readonly List<double> _cpu = new();
    long _frames;
    double _lastCpu;
    bool _pictured;

    StartupReport(TextWriter err) { _err = err; }

    /// <summary>A report when the environment asks for one (Linux only: it reads /proc), else null.</summary>
    public static StartupReport? FromEnvironment(TextWriter err) =>
        OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? new StartupReport(err) : null;

    /// <summary>Call once a frame has been presented, saying whether it drew pictures (the first ones can come a few frames late).</summary>
    public void FrameDone(int width, int height, bool pictured = true)
    {
        double cpu = ThreadCpuMs();
        if (_frames++ == 0 || (pictured && !_pictured))
        {
            double now = BootClockMs();
            double start = ProcessStartMs();
            if (_frames == 1)
                _err.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"startup: first-frame-ms={now - start:0.0} boottime-ms={now:0.000} size={width}x{height}"));
            if (pictured && !_pictured)
                _err.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"startup: pictured-frame={_frames} pictured-ms={now - start:0.0} pictured-boottime-ms={now:0.000}"));
            _pictured |= pictured;
        }
        else if (_frames > SettleFrames) _cpu.Add(cpu - _lastCpu);
        _lastCpu = cpu;
    }

    /// <summary>Call when the loop ends; <paramref name="more"/> (key=value pairs) is added to the line.</summary>
    public void Finish(string? more = null)
    {
        _cpu.Sort();
        double median = _cpu.Count > 0 ? _cpu[_cpu.Count / 2] : double.NaN;
        _err.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: frames={_frames} cpu-per-frame-ms={median:0.000} peak-rss-mb={PeakRssMb():0.0}{(more != null ? " " + more : "")}"));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Sec, Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    [DllImport("libc", EntryPoint = "sysconf")]
    static extern long SysConf(int name);

    const int ThreadCpuClock = 3, BootClock = 7, ClockTicksName = 2; // CLOCK_THREAD_CPUTIME_ID, CLOCK_BOOTTIME, _SC_CLK_TCK

    static double Ms(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : double.NaN;
    static double ThreadCpuMs() => Ms(ThreadCpuClock);
    static double BootClockMs() => Ms(BootClock);

    /// <summary>The kernel's start time of this process on the boot clock, to its tick (10 ms on most systems).</summary>
    static double ProcessStartMs()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // the command name in brackets may hold spaces; the fields after it are plain
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[19], CultureInfo.InvariantCulture); // field 22 of the whole line
            long hz = SysConf(ClockTicksName);
            return ticks * 1000.0 / (hz > 0 ? hz : 100);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return double.NaN;
        }
    }

    static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        return double.NaN;
    }
}
