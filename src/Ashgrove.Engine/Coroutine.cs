using System.Collections;

namespace Ashgrove.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind waitKind;
    internal int waitFrame;
    internal double waitUntil;
    internal object? waitObject;
    internal List<Coroutine>? waiters;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    internal void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        stack.Clear();
        waitObject = null;
    }

    /// <summary>Ends the routine; routines waiting for it resume in their next routine phase.</summary>
    internal void Stop()
    {
        if (IsFinished) return;
        Finish();
        Owner.routines.Remove(this);
        if (waiters == null) return;
        foreach (var w in waiters)
        {
            w.waitKind = WaitKind.NextFrame;
            w.waitFrame = Time.frameCount;
        }
        waiters = null;
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        RealSeconds,
        EndOfFrame,
        Operation,
        Routine,
        Custom,
    }
}
