/*
 * Carries the state of one iterator body between resumes: the scheduler records here what the last
 * yield asked for, and other routines poll IsDone, which turns true when the body ends, throws or
 * is stopped.
 */
using System.Collections;

namespace Orvek.Engine.Core;

/// <summary>Handle of a routine running on a component; it can be waited on by other routines.</summary>
public sealed class Routine : IAsyncOperation
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Operation,
    }

    public bool IsDone => Finished;

    internal Component Owner { get; }

    internal IEnumerator Body { get; }

    internal bool Finished { get; private set; }

    internal WaitKind Kind { get; set; }

    internal int YieldFrame { get; set; }

    internal double Deadline { get; set; }

    internal object? Awaited { get; set; }

    internal bool InWaitingList { get; set; }

    /// <summary>
    /// A second call does nothing. The scheduler's lists keep the routine until their next pass
    /// sees Finished and drops it.
    /// </summary>
    internal void Stop()
    {
        if (Finished)
        {
            return;
        }

        Finished = true;
        Awaited = null;
        Owner.Routines?.Remove(this);
    }
}
