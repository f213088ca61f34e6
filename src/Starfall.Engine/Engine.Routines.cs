/*
 * Holds the running coroutines in one list and advances them against game time. StartCoroutine
 * runs a routine to its first wait at once; RunRoutines later passes over the list and calls Step
 * on those whose wait has ended. Ending is by flag: Done or Stopped is set wherever a routine
 * ends, and only the sweep closing RunRoutines takes entries out, so code inside a routine can
 * start or stop others during the pass.
 */
using System.Collections;

namespace Starfall.Engine;

// Routines: started by a component, stepped once a frame up to their next wait, ended with their object.
public sealed partial class Engine
{
    readonly List<Coroutine> _routines = new(256);
    readonly Predicate<Coroutine> _routineOver = r => r.Done || r.Stopped;

    public Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        CountRoutine(routine);
        BeginCreation();
        var r = new Coroutine(owner, routine);
        EndCreation();
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.LogWarning($"{owner.gameObject.name}: a routine cannot start on an inactive object");
            r.Done = true;
            return r;
        }
        _routines.Add(r);
        Step(r);  // runs up to its first wait now
        return r;
    }

    internal void StopCoroutines(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stopped = true;
    }

    void Step(Coroutine r)
    {
        // Set before any routine code runs, so RunRoutines skips a routine already stepped this
        // frame, such as one just started.
        r.LastStepFrame = Time.frameCount;
        r.TimedWait = false;
        while (r.Top is { } top)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.LogError($"{r.Owner.gameObject.name}: routine of {r.Owner.GetType().Name} failed: {e}");
                r.Done = true;
                return;
            }
            // A finished nested routine hands back to its caller within the same frame.
            if (!more) { r.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.TimedWait = true;
                    r.ResumeAt = Time.time + w.seconds;
                    return;
                case IEnumerator nested:
                    CountRoutine(nested);
                    BeginCreation();
                    r.Push(nested);
                    EndCreation();
                    continue;
                case Coroutine other:
                    r.WaitingFor = other;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        r.Done = true;
    }

    void RunRoutines()
    {
        // Routines started during the pass land beyond n and are first looked at next frame.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Done || r.Stopped) continue;
            var owner = r.Owner;
            if (owner._removed || owner.gameObject._destroyed || !owner.gameObject.activeInHierarchy) { r.Stopped = true; continue; }
            if (r.LastStepFrame >= Time.frameCount) continue;
            // The slack absorbs rounding in summed steps: with ResumeAt 2.5, a clock at 2.4999995
            // counts as there.
            if (r.TimedWait && Time.time < r.ResumeAt - 1e-6) continue;
            if (r.WaitingFor is { } other)
            {
                // A stopped or failed routine also releases its waiter, which would otherwise wait
                // forever.
                if (!other.Done && !other.Stopped) continue;
                r.WaitingFor = null;
            }
            Step(r);
        }
        _routines.RemoveAll(_routineOver);
    }

    internal void OnBecameInactive(GameObject obj)
    {
        // routines end when their object goes inactive
        foreach (var r in _routines)
            if (!r.Done && IsUnder(r.Owner.gameObject, obj)) r.Stopped = true;
    }

    /// <summary>
    /// An object counts as under itself, so its own routines end too.
    /// </summary>
    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.transform; t != null; t = t._parent)
            if (t.gameObject == root) return true;
        return false;
    }
}
