using System.Collections;

namespace Wispwatch.Platform;

/// <summary>
/// Runs the routines and timed invocations of one screen on the main thread, once per frame after the updates.
/// A routine that yields null resumes next frame; <see cref="WaitForSeconds"/> resumes at the first frame whose game time has
/// reached the deadline; an <see cref="IYieldInstruction"/> resumes when it stops waiting; a nested iterator runs to its end first.
/// A routine started during a frame runs its first step at once, up to its first yield. A routine that throws ends; a
/// timed call that throws is reported and keeps its schedule.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<TimedInvocation> _invocations = new();
    private readonly Func<double> _now;
    private readonly Action<Component, string, Exception> _failed;
    private Routine[] _routineBuffer = [];
    private TimedInvocation[] _invocationBuffer = [];
    private long _ticks;
    private bool _tickedThisFrame;

    internal RoutineScheduler(Func<double> now, Action<Component, string, Exception> failed)
    {
        _now = now;
        _failed = failed;
    }

    /// <summary>Number of live routines (for tests and diagnostics).</summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        // Started before this frame's tick (by a pointer handler, a start or an update): its first wait of a frame ends
        // next frame, not in the tick that follows the updates of this one.
        var r = new Routine(owner, body) { SkipTick = _tickedThisFrame ? -1 : _ticks + 1 };
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsFinished = true;
        RemoveSame(_routines, r);
    }

    internal void StopAll(Component owner)
    {
        // Every component of an object hidden comes by here, so the lists are compacted in place (RemoveAll would need a
        // closure over the owner each time).
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner) { r.IsFinished = true; continue; }
            _routines[kept++] = r;
        }
        if (kept < _routines.Count) _routines.RemoveRange(kept, _routines.Count - kept);
    }

    internal void Repeat(Component owner, Action action, float firstDelay, float interval) =>
        _invocations.Add(new TimedInvocation(owner, action, _now() + Math.Max(0f, firstDelay), interval));

    internal void CancelInvokes(Component owner)
    {
        int kept = 0;
        for (int i = 0; i < _invocations.Count; i++)
            if (_invocations[i].Owner != owner) _invocations[kept++] = _invocations[i];
        if (kept < _invocations.Count) _invocations.RemoveRange(kept, _invocations.Count - kept);
    }

    internal void StopEverythingOf(Component owner)
    {
        StopAll(owner);
        CancelInvokes(owner);
    }

    /// <summary>Advances every routine and due invocation by one frame.</summary>
    /// <summary>Marks the start of a frame, before anything of it runs.</summary>
    internal void BeginFrame() => _tickedThisFrame = false;

    internal void Tick()
    {
        _ticks++;
        _tickedThisFrame = true;
        TickRoutinesAndCalls();
    }

    private void TickRoutinesAndCalls()
    {
        // Routines and calls may start or stop others while they run: each tick walks a copy, kept in a buffer that
        // grows only when there are more of them than ever before.
        int routines = Snapshot(_routines, ref _routineBuffer);
        for (int i = 0; i < routines; i++)
        {
            var r = _routineBuffer[i];
            _routineBuffer[i] = null!;
            if (r.IsFinished || r.SkipTick == _ticks) continue;
            if (!r.Owner.IsActiveAndEnabled && !r.Owner.SceneObject.ActiveInHierarchy) { Stop(r); continue; }
            if (IsWaiting(r)) continue;
            Step(r);
        }
        if (_invocations.Count == 0) return;
        double now = _now();
        int calls = Snapshot(_invocations, ref _invocationBuffer);
        for (int i = 0; i < calls; i++)
        {
            var inv = _invocationBuffer[i];
            _invocationBuffer[i] = null!;
            if (IndexOfSame(_invocations, inv) < 0) continue;
            if (now + 1e-9 < inv.Due) continue;
            if (inv.Owner.IsDestroyed) { RemoveSame(_invocations, inv); continue; }
            if (!inv.Owner.SceneObject.ActiveInHierarchy) continue;
            if (inv.Interval < 0) RemoveSame(_invocations, inv);
            else inv.Due += Math.Max(inv.Interval, 1e-4);
            try { inv.Action(); }
            catch (Exception e) { _failed(inv.Owner, "a timed call", e); }
        }
    }

    private static int Snapshot<T>(List<T> from, ref T[] buffer)
    {
        if (buffer.Length < from.Count) buffer = new T[Math.Max(from.Count, buffer.Length * 2)];
        from.CopyTo(buffer);
        return from.Count;
    }

    private bool IsWaiting(Routine r) => r.Waiting switch
    {
        WaitForSeconds => _now() + 1e-9 < r.ResumeAt,
        IYieldInstruction y => y.KeepWaiting,
        _ => false,
    };

    private void Step(Routine r)
    {
        r.Waiting = null;
        while (r.Stack.Count > 0 && !r.IsFinished)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A routine that throws ends there.
                Stop(r);
                _failed(r.Owner, "a routine", e);
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Waiting = w;
                    r.ResumeAt = _now() + w.Seconds;
                    return;
                case IYieldInstruction y:
                    if (!y.KeepWaiting) continue;
                    r.Waiting = y;
                    return;
                default:
                    return; // null or anything else: one frame
            }
        }
        if (!r.IsFinished) { r.IsFinished = true; RemoveSame(_routines, r); }
    }

    // By reference: the lists' own Remove and Contains go through the type's default comparer, which is made (and
    // allocated) the first time a routine ends, in the middle of play.
    private static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        int i = IndexOfSame(list, item);
        if (i >= 0) list.RemoveAt(i);
    }

    private sealed class TimedInvocation(Component owner, Action action, double due, float interval)
    {
        public Component Owner { get; } = owner;
        public Action Action { get; } = action;
        public double Due { get; set; } = due;
        public float Interval { get; } = interval;
    }
}
