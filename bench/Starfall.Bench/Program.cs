using System.Diagnostics;
using System.Globalization;
using Starfall.Bench;

// dotnet run -c Release --project bench/Starfall.Bench [-- name-filter]
string? filter = args.Length > 0 ? args[0] : null;
var cases = Cases.All.Where(c => filter == null || c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
if (cases.Count == 0)
{
    Console.Error.WriteLine($"no benchmark matches '{filter}'; there are: {string.Join(", ", Cases.All.Select(c => c.Name))}");
    return 2;
}
#if DEBUG
Console.WriteLine("warning: a Debug build; numbers mean little (use -c Release)");
#endif
bool allPass = true;
foreach (var c in cases)
{
    var result = Harness.Measure(c);
    var verdicts = c.Budgets.Select(b => (b, pass: b.Holds(result))).ToList();
    allPass &= verdicts.All(v => v.pass);
    string budgets = string.Join("; ", verdicts.Select(v => $"{v.b} {(v.pass ? "PASS" : "OVER")}"));
    string made = result.BeyondObjectsPerOp is double beyond
        ? string.Create(CultureInfo.InvariantCulture, $" ({result.BytesPerOp - beyond:0.#} in the objects made, {beyond:0.#} beyond)")
        : "";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{c.Name,-28} median {result.MedianMicros,8:0.00} us  p99 {result.P99Micros,8:0.00} us  {result.BytesPerOp,8:0.#} B/op{made}   {budgets}"));
}
return allPass ? 0 : 1;

namespace Starfall.Bench
{
    /// <summary>
    /// What one benchmark measured: per-operation times, the bytes it allocated per operation and, where the case
    /// counts the objects its engine makes, the bytes beyond those objects.
    /// </summary>
    public readonly record struct Result(double MedianMicros, double P99Micros, double BytesPerOp, double? BeyondObjectsPerOp = null);

    public enum Metric { MedianMicros, P99Micros, BytesPerOp, BeyondObjectsPerOp }

    public sealed record Budget(Metric Metric, double Limit)
    {
        public bool Holds(Result r) => Value(r) <= Limit;
        double Value(Result r) => Metric switch
        {
            Metric.MedianMicros => r.MedianMicros,
            Metric.P99Micros => r.P99Micros,
            Metric.BeyondObjectsPerOp => r.BeyondObjectsPerOp ?? double.PositiveInfinity,
            _ => r.BytesPerOp,
        };
        public override string ToString() => Metric switch
        {
            Metric.MedianMicros => string.Create(CultureInfo.InvariantCulture, $"median <= {Limit} us"),
            Metric.P99Micros => string.Create(CultureInfo.InvariantCulture, $"p99 <= {Limit} us"),
            Metric.BeyondObjectsPerOp => string.Create(CultureInfo.InvariantCulture, $"beyond the objects made <= {Limit} B/op"),
            _ => string.Create(CultureInfo.InvariantCulture, $"alloc <= {Limit} B/op"),
        };
        public static Budget Median(double micros) => new(Metric.MedianMicros, micros);
        public static Budget P99(double micros) => new(Metric.P99Micros, micros);
        public static Budget Alloc(double bytes) => new(Metric.BytesPerOp, bytes);
        public static Budget BeyondObjects(double bytes) => new(Metric.BeyondObjectsPerOp, bytes);
    }

    /// <summary>
    /// A named benchmark. Setup builds the state once and returns the operation to time; the harness
    /// runs it Warmup times, then Runs times, each timed on its own. Made, when given, reads the bytes the
    /// case's engine has spent making objects so far.
    /// </summary>
    public sealed record Case(string Name, Func<Action> Setup, Budget[] Budgets, int Warmup = 2000, int Runs = 10000, Func<long>? Made = null);

    public static class Harness
    {
        public static Result Measure(Case c)
        {
            var op = c.Setup();
            for (int i = 0; i < c.Warmup; i++) op();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            var ticks = new long[c.Runs];
            long madeBefore = c.Made?.Invoke() ?? 0;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < c.Runs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                op();
                ticks[i] = Stopwatch.GetTimestamp() - t0;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            long made = (c.Made?.Invoke() ?? 0) - madeBefore;

            Array.Sort(ticks);
            double toMicros = 1e6 / Stopwatch.Frequency;
            return new Result(
                Percentile(ticks, 0.50) * toMicros,
                Percentile(ticks, 0.99) * toMicros,
                bytes / (double)c.Runs,
                c.Made != null ? (bytes - made) / (double)c.Runs : null);
        }

        static double Percentile(long[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
