using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Starfall.Engine;

// What making objects costs: the bytes a frame spends on the objects and routines it makes, counted for
// the benchmarks.
public sealed partial class Engine
{
    /// <summary>
    /// When set, the engine counts the bytes this thread allocates while it makes objects: new objects and copies
    /// with their components and awake hooks, and routines with their own state. Benchmarks set it to show that a
    /// frame allocates nothing beyond the objects it makes.
    /// </summary>
    public bool CountCreation { get; set; }
    public long CreationBytes { get; private set; }
    int _creating;
    long _creationStart;
    readonly Dictionary<Type, long> _routineBytes = new();

    internal void BeginCreation()
    {
        if (CountCreation && _creating++ == 0) _creationStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndCreation()
    {
        if (CountCreation && _creating > 0 && --_creating == 0) CreationBytes += GC.GetAllocatedBytesForCurrentThread() - _creationStart;
    }

    /// <summary>A number as a label's text: a new string, counted among the things a frame makes.</summary>
    public string NumberText(long value)
    {
        BeginCreation();
        try { return value.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        finally { EndCreation(); }
    }

    /// <summary>A routine's state is made by its caller just before it starts: count its size.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "the routine was just made by its own constructor, so its type is kept; no constructor runs here")]
    void CountRoutine(IEnumerator routine)
    {
        if (!CountCreation || _creating > 0) return;
        var type = routine.GetType();
        if (!_routineBytes.TryGetValue(type, out long bytes))
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            // the second of two blank instances: the first may bring the runtime's own caches for the type
            for (int i = 0; i < 2; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            _routineBytes[type] = bytes;
            CreationBytes += GC.GetAllocatedBytesForCurrentThread() - start; // the counting's own bytes are no frame's
        }
        CreationBytes += bytes;
    }
}
