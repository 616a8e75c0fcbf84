/*
 * Drives iterators step by step: Advance runs a body to its next yield and stores on the Routine
 * what it now waits for. Start and Run both go through Begin, which runs the first stretch at
 * once; later stretches come from ResumeTimed or ResumeEndOfFrame, depending on the kind of wait.
 * Ending a routine only marks it and lowers its owner's liveRoutines, so bodies may start and stop
 * routines during a pass. Compact then removes the ended ones and returns the pooled ones to the
 * free stack.
 */
using System.Collections;

namespace Rollway.Engine;

/// <summary>Keeps the running timed routines and resumes them at the right point of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly GameTime time;
    private readonly List<Routine> running = new(ListRoom);
    private readonly List<Routine> endOfFrame = new(ListRoom);
    private readonly Stack<Routine> free = new(ListRoom);

    // Room for the handle-less routines that run at once in play, made up front so that the first ones allocate nothing.
    private const int PooledAtStart = 8;
    /// <summary>
    /// Starting capacity, not a limit: the lists grow beyond it.
    /// </summary>
    private const int ListRoom = 32;

    internal RoutineRunner(GameTime time)
    {
        this.time = time;
        for (int i = 0; i < PooledAtStart; i++) free.Push(new Routine(null!, null!, pooled: true));
    }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ThrowIfOff(owner);
        var r = new Routine(owner, body);
        Begin(r);
        return r;
    }

    /// <summary>Starts a routine whose handle is not given out; its bookkeeping comes from, and returns to, a pool.</summary>
    internal void Run(Component owner, IEnumerator body)
    {
        // Checked before the pool is touched, so a refused start takes no Routine out of it.
        ThrowIfOff(owner);
        Routine r;
        if (free.Count > 0)
        {
            r = free.Pop();
            r.Reuse(owner, body);
        }
        else
        {
            r = new Routine(owner, body, pooled: true);
        }
        Begin(r);
    }

    private static void ThrowIfOff(Component owner)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner.SceneObject.Name}': the object is switched off.");
    }

    /// <summary>
    /// Listed and counted before the first Advance, because the body may finish, or stop its
    /// owner's routines, within that very call.
    /// </summary>
    private void Begin(Routine r)
    {
        Component owner = r.Owner;
        running.Add(r);
        owner.liveRoutines++;
        Advance(r);
    }

    internal static void Stop(Routine r) => Finish(r);

    /// <summary>
    /// May be reached twice for one routine, as when a body stops itself and Advance then finishes
    /// it; the early return keeps liveRoutines right.
    /// </summary>
    private static void Finish(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.liveRoutines--;
    }

    internal void StopAll(Component owner)
    {
        if (owner.liveRoutines == 0) return;
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) Finish(running[i]);
    }

    /// <summary>Ends the routines of every component of <paramref name="obj"/> (switched off or destroyed).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) StopAll(comps[i]);
    }

    /// <summary>Step 4 of the frame: routines whose waits are over resume.</summary>
    internal void ResumeTimed()
    {
        int count = running.Count;
        // Routines started during the pass lie past count and have already run their first
        // stretch, so they wait for a later pass. The second test keeps the index in range if the
        // list shrinks meanwhile.
        for (int i = 0; i < count && i < running.Count; i++)
        {
            Routine r = running[i];
            if (!r.IsRunning || r.Kind == Routine.WaitKind.EndOfFrame) continue;
            if (IsReady(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>Step 6 of the frame: routines waiting for the end of the frame resume.</summary>
    internal void ResumeEndOfFrame()
    {
        // Collected before any body runs, so a routine started here that yields the end of the
        // frame waits for the next such pass.
        endOfFrame.Clear();
        for (int i = 0; i < running.Count; i++)
            if (running[i].IsRunning && running[i].Kind == Routine.WaitKind.EndOfFrame) endOfFrame.Add(running[i]);
        // Tested again because an earlier body in this loop may have stopped this one.
        for (int i = 0; i < endOfFrame.Count; i++)
            if (endOfFrame[i].IsRunning) Advance(endOfFrame[i]);
        endOfFrame.Clear();
        Compact();
    }

    /// <summary>
    /// Waiting on another routine ends when that one finishes, fails or is stopped. If it stands
    /// earlier in the list the waiter resumes in the same pass, otherwise in a later one.
    /// </summary>
    private bool IsReady(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => time.FrameCount >= r.ReadyFrame,
        Routine.WaitKind.Seconds => time.Time >= r.WakeTime,
        Routine.WaitKind.Operation => r.Operation!.IsDone,
        Routine.WaitKind.Routine => !r.Awaited!.IsRunning,
        _ => false,
    };

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Finish(r);
            r.Owner.SceneObject.Runtime?.Log.Write($"Routine on '{r.Owner.SceneObject.Name}' failed: {e.Message}");
            return;
        }
        // A body that stopped itself may still have yielded; its Current is then ignored.
        if (!more || !r.IsRunning)
        {
            Finish(r);
            return;
        }
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.Kind = Routine.WaitKind.Seconds;
                // The deadline is fixed at the yield: at time 10 a wait of 0.5 ends in the first
                // pass where Time is at least 10.5. Changing the cached WaitSeconds later does not
                // move it.
                r.WakeTime = time.Time + w.Seconds;
                break;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case AsyncOperation op:
                r.Kind = Routine.WaitKind.Operation;
                r.Operation = op;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                break;
            // Null and any value not matched above wait one frame: yielded in frame 7, ready from
            // frame 8.
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                r.ReadyFrame = time.FrameCount + 1;
                break;
        }
    }

    /// <summary>
    /// Slides the running routines forward without changing their order. Ended ones that were not
    /// pooled are just dropped, since a caller may still hold the handle.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (r.IsRunning) running[w++] = r;
            else if (r.Pooled) Recycle(r);
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// Clears the references so that the pool does not keep owners and bodies alive. This waits for
    /// Compact because Advance still reads Owner after Finish when it logs a failure.
    /// </summary>
    private void Recycle(Routine r)
    {
        r.Release();
        free.Push(r);
    }
}
