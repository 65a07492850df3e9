/*
 * Runs iterator-based routines on the main loop. Start advances a routine to its first wait and
 * queues it if it has not finished; after that Tick visits it each time, asks Ready whether its
 * wait is over and calls Step to advance it. Step records the wait in the Routine's fields, and
 * Ready reads and clears them. Stopping only sets a flag, and Tick drops flagged routines after
 * its loop. Routines started during that loop sit in a second list until it ends, so the list
 * being walked does not grow.
 */
using System.Collections;

namespace Morvane.Engine;

/// <summary>Waits the given seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float _seconds) => seconds = _seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> _condition) => condition = _condition;
}

/// <summary>A running routine; stop it, or ask whether it is still running.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost nested iterator is on top and is the one advanced; when it ends, the one below
    /// resumes.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly object? owner;
    internal double waitUntilTime;
    internal int resumeFrame;
    internal Func<bool>? waitCondition;
    internal Task? waitTask;
    internal Routine? waitRoutine;
    /// <summary>
    /// Set on a normal end and on failure as well as by Stop, so a routine waiting on this one
    /// resumes in each case.
    /// </summary>
    internal bool stopped;

    internal Routine(IEnumerator _e, object? _owner) { stack.Push(_e); owner = _owner; }

    public bool isRunning => !stopped;
    public void Stop() => stopped = true;
}

/// <summary>
/// Timed routines on the main loop. A routine yields null (next frame), WaitForSeconds, WaitUntil, a Task
/// (resumes on the frame after it finished), another Routine, or a nested IEnumerator. Routines of a destroyed
/// owner end.
/// </summary>
public static class Routines
{
    private static readonly List<Routine> running = new();
    private static readonly List<Routine> added = new();
    private static bool ticking;

    public static int count => running.Count + added.Count;

    /// <summary>True while some routine waits on a task that has not finished (an HTTP exchange in flight).</summary>
    public static bool HasPendingTasks()
    {
        // Both lists are searched because a routine started during Tick may already wait on a
        // task.
        for (int i = 0; i < running.Count; i++)
            if (!running[i].stopped && running[i].waitTask is { IsCompleted: false }) return true;
        for (int i = 0; i < added.Count; i++)
            if (!added[i].stopped && added[i].waitTask is { IsCompleted: false }) return true;
        return false;
    }

    public static Routine Start(IEnumerator _routine, object? _owner = null)
    {
        var r = new Routine(_routine, _owner);
        // The routine runs up to its first yield at once, like a call.
        if (!Step(r)) { r.stopped = true; return r; }
        // Tick reads running.Count on each pass, so adding here directly would let it visit the
        // new routine in the same loop.
        if (ticking) added.Add(r); else running.Add(r);
        return r;
    }

    public static void StopAll(object _owner)
    {
        for (int i = 0; i < running.Count; i++) if (Owns(running[i], _owner)) running[i].stopped = true;
        for (int i = 0; i < added.Count; i++) if (Owns(added[i], _owner)) added[i].stopped = true;
    }

    /// <summary>
    /// A scene object also matches routines owned by its components; a component matches only its
    /// own.
    /// </summary>
    private static bool Owns(Routine _r, object _owner) =>
        ReferenceEquals(_r.owner, _owner) || (_owner is SceneObject so && _r.owner is Component c && c.sceneObject == so);

    internal static void Tick()
    {
        ticking = true;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.stopped) continue;
            // Checked before Ready so that neither a condition nor the body runs for a destroyed
            // owner.
            if (IsOwnerGone(r)) { r.stopped = true; continue; }
            if (!Ready(r)) continue;
            if (!Step(r)) r.stopped = true;
        }
        ticking = false;
        // Removing inside the loop would shift the indices and skip routines.
        running.RemoveAll(static _r => _r.stopped);
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
    }

    private static bool IsOwnerGone(Routine _r) => _r.owner switch
    {
        Component c => c.isDestroyed,
        SceneObject so => so.isDestroyed,
        _ => false,
    };

    private static bool Ready(Routine _r)
    {
        if (_r.waitTask != null)
        {
            // A failed or cancelled task also counts as completed, so the routine's body must
            // inspect the task itself.
            if (!_r.waitTask.IsCompleted) return false;
            _r.waitTask = null;
            return true;
        }
        if (_r.waitCondition != null)
        {
            bool ok;
            try { ok = _r.waitCondition(); }
            catch (Exception e) { Failures.Report($"Routine condition of {_r.owner}", e); _r.stopped = true; return false; }
            if (!ok) return false;
            _r.waitCondition = null;
            return true;
        }
        if (_r.waitRoutine != null)
        {
            if (_r.waitRoutine.isRunning) return false;
            _r.waitRoutine = null;
            return true;
        }
        // WaitForSeconds(0.5) yielded at time 2.0 on frame 100 resumes on the first frame from 101
        // on whose time is at least 2.5. The small tolerance absorbs rounding.
        return Time.frameCount >= _r.resumeFrame && Time.time >= _r.waitUntilTime - 1e-9;
    }

    /// <summary>Advances the routine to its next wait. False when it has finished.</summary>
    private static bool Step(Routine _r)
    {
        // Loops without using up a frame while iterators finish, nest or yield a condition that
        // already holds.
        while (_r.stack.Count > 0)
        {
            var top = _r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An error in a nested iterator ends the whole routine; the outer iterators get no
                // chance to catch it.
                Failures.Report($"Routine of {_r.owner}", e);
                return false;
            }
            // The body may have stopped its own routine, in which case the yielded value is
            // ignored.
            if (_r.stopped) return false;
            if (!moved) { _r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _r.resumeFrame = Time.frameCount + 1;
                    _r.waitUntilTime = 0;
                    return true;
                case WaitForSeconds w:
                    _r.resumeFrame = Time.frameCount + 1;
                    _r.waitUntilTime = Time.time + w.seconds;
                    return true;
                case WaitUntil u:
                    _r.waitCondition = u.condition;
                    // If the condition throws, SafeCheck sets stopped and Step still returns true;
                    // the next Tick then skips and removes the routine.
                    if (SafeCheck(_r, u.condition)) { _r.waitCondition = null; continue; }
                    return true;
                case Task t:
                    _r.waitTask = t;
                    return true;
                case Routine other:
                    _r.waitRoutine = other;
                    return true;
                case IEnumerator nested:
                    _r.stack.Push(nested);
                    continue;
                // An unrecognised value waits one frame, like null.
                default:
                    _r.resumeFrame = Time.frameCount + 1;
                    _r.waitUntilTime = 0;
                    return true;
            }
        }
        return false;
    }

    private static bool SafeCheck(Routine _r, Func<bool> _f)
    {
        try { return _f(); }
        catch (Exception e) { Failures.Report($"Routine condition of {_r.owner}", e); _r.stopped = true; return false; }
    }

    internal static void Clear() { running.Clear(); added.Clear(); ticking = false; }
}
