/*
 * Drives iterator bodies by polling. Step is the one place where a body advances: it runs the body
 * to its next yield, turns the yielded value into a wait on the Routine and files it in waiting or
 * endOfFrame. RunFrame polls a snapshot of waiting and RunEndOfFrame drains a swapped-out batch,
 * so bodies may start or stop routines during either pass.
 */
using System.Collections;

namespace Orvek.Engine.Core;

/// <summary>
/// Resumes routines: once per frame for frame, timed and operation waits, and after rendering for
/// end-of-frame waits. A wait set during frame N is never over before frame N + 1, except the
/// end-of-frame wait, which ends with frame N when it was set before that frame's end.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly TimeState time;
    private readonly List<Routine> waiting = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameBatch = new();
    private Routine[] snapshot = new Routine[16];

    public RoutineScheduler(TimeState time)
    {
        this.time = time;
    }

    public int Count => waiting.Count + endOfFrame.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        // The first step runs here, so the body has reached its first yield or its end before the
        // caller gets the handle. The routine joins the owner's list beforehand because Stop
        // removes it from there; adding it later would leave a finished routine listed.
        Step(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void RunFrame()
    {
        var count = waiting.Count;
        if (count == 0)
        {
            return;
        }

        if (snapshot.Length < count)
        {
            snapshot = new Routine[System.Math.Max(count, snapshot.Length * 2)];
        }

        waiting.CopyTo(snapshot);
        var frame = time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = snapshot[i];
            // Clears the slot so the reused array does not keep ended routines in memory.
            snapshot[i] = null!;
            if (!r.Finished && r.Kind != Routine.WaitKind.EndOfFrame && r.YieldFrame < frame && IsOver(r))
            {
                Step(r);
            }
        }

        // A routine that now waits for the end of the frame is already in endOfFrame, so it leaves
        // this list; clearing the flag lets a later yield add it again.
        waiting.RemoveAll(static r =>
        {
            if (r.Finished || r.Kind == Routine.WaitKind.EndOfFrame)
            {
                r.InWaitingList = false;
                return true;
            }

            return false;
        });
    }

    /// <summary>Resumes the routines that waited for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        (endOfFrameBatch, endOfFrame) = (endOfFrame, endOfFrameBatch);
        // A body that yields another end-of-frame wait lands in the swapped-in list, so it resumes
        // at the next call and not in this loop.
        for (var i = 0; i < endOfFrameBatch.Count; i++)
        {
            var r = endOfFrameBatch[i];
            if (!r.Finished && r.Kind == Routine.WaitKind.EndOfFrame)
            {
                Step(r);
            }
        }

        endOfFrameBatch.Clear();
    }

    /// <summary>
    /// Timed waits end up to StepTolerance early. A task that failed or was cancelled counts as
    /// completed too.
    /// </summary>
    private bool IsOver(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.ScaledSeconds => time.ScaledTime >= r.Deadline - TimeState.StepTolerance,
        Routine.WaitKind.RealSeconds => time.RealtimeSinceStartupAsDouble >= r.Deadline - TimeState.StepTolerance,
        Routine.WaitKind.Operation => r.Awaited switch
        {
            Task task => task.IsCompleted,
            IAsyncOperation op => op.IsDone,
            _ => true,
        },
        _ => false,
    };

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            more = false;
        }

        if (r.Finished)
        {
            // Stopped from inside its own step.
            return;
        }

        if (!more)
        {
            r.Stop();
            return;
        }

        r.YieldFrame = time.FrameCount;
        r.Awaited = null;
        switch (r.Body.Current)
        {
            case WaitForSeconds seconds:
                r.Kind = Routine.WaitKind.ScaledSeconds;
                // A wait of 0.5 set at scaled time 10 gives a deadline of 10.5.
                r.Deadline = time.ScaledTime + seconds.Seconds;
                break;
            case WaitForRealSeconds real:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.Deadline = time.RealtimeSinceStartupAsDouble + real.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                return;
            case Task or IAsyncOperation:
                r.Kind = Routine.WaitKind.Operation;
                r.Awaited = r.Body.Current;
                break;
            default:
                // null and anything unrecognised: next frame.
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }

        // A routine resumed by RunFrame is still in the list, so adding it without this check
        // would list it twice.
        if (!r.InWaitingList)
        {
            r.InWaitingList = true;
            waiting.Add(r);
        }
    }
}
