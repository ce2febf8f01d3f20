/*
 * Runs iterator methods as coroutines spread over frames. Start registers a routine with its owner
 * and the current world and steps it at once. Advance moves the iterator on top of the routine's
 * stack, Classify turns each yielded value into a kind of wait, and RunPhase or RunEndOfFrame
 * steps the routine again when that wait is over. A routine waiting for another is not polled: End
 * of the other one resumes it.
 */
using System.Collections;

namespace Ashgrove.Engine;

/// <summary>The routine scheduler: starts routines, classifies their waits and resumes them.</summary>
internal static class Routines
{
    private static State S => EngineWorld.Current.routines;

    /// <summary>
    /// Finished routines still count until the next RunPhase takes them out.
    /// </summary>
    public static int ActiveCount => S.Active.Count;

    /// <summary>
    /// The routine runs to its first wait before this returns, so the result may already be
    /// finished.
    /// </summary>
    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Registered before the first step, because that step may already end the routine and End
        // takes it off the owner's list.
        owner.routines.Add(c);
        S.Active.Add(c);
        Advance(c);
        return c;
    }

    /// <summary>Runs the routine until it waits or ends. Nested iterators and ended routines resume it in the same step.</summary>
    private static void Advance(Coroutine c)
    {
        while (!c.IsFinished)
        {
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLoop.Caught(CaughtErrorKind.Routine, e);
                // An exception ends the whole routine, outer iterators included; they get no
                // chance to catch it. Routines waiting for this one still resume.
                End(c);
                return;
            }
            if (c.IsFinished) return; // stopped from inside its own step
            if (!moved)
            {
                // A nested iterator is done, so the one that yielded it goes on without losing a
                // frame.
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    End(c);
                    return;
                }
                continue;
            }
            if (!Classify(c, top.Current)) return;
        }
    }

    // Returns true when the routine can go on in the same step.
    private static bool Classify(Coroutine c, object? value)
    {
        c.waitObject = null;
        // Ready compares against this frame: a plain yield in frame 10 resumes in frame 11 at the
        // earliest.
        c.waitFrame = Time.frameCount;
        switch (value)
        {
            case null:
                c.waitKind = Coroutine.WaitKind.NextFrame;
                return false;
            case WaitForSeconds s:
                c.waitKind = Coroutine.WaitKind.Seconds;
                // A deadline rather than a countdown: 2 seconds yielded at time 5.0 resume in the
                // first phase at or after 7.0.
                c.waitUntil = Time.timeAsDouble + s.seconds;
                return false;
            case WaitForSecondsRealtime r:
                c.waitKind = Coroutine.WaitKind.RealSeconds;
                c.waitUntil = Time.realtimeSinceStartupAsDouble + r.waitTime;
                return false;
            case WaitForEndOfFrame:
                c.waitKind = Coroutine.WaitKind.EndOfFrame;
                S.EndOfFrame.Add(c);
                return false;
            case AsyncOperation op:
                c.waitKind = Coroutine.WaitKind.Operation;
                c.waitObject = op;
                return false;
            case Coroutine other:
                if (other.IsFinished) return true;
                c.waitKind = Coroutine.WaitKind.Routine;
                c.waitObject = other;
                (other.waiters ??= new List<Coroutine>()).Add(c);
                return false;
            case IEnumerator nested:
                // Runs on top of the current iterator, which stays on the stack until this one is
                // exhausted.
                c.stack.Push(nested);
                return true;
            case CustomYieldInstruction custom:
                if (!custom.keepWaiting) return true;
                c.waitKind = Coroutine.WaitKind.Custom;
                c.waitObject = custom;
                return false;
            default:
                // A value of an unknown type waits one frame, as null does.
                c.waitKind = Coroutine.WaitKind.NextFrame;
                return false;
        }
    }

    private static void End(Coroutine c)
    {
        var waiters = c.waiters;
        // Detached first, so the loop below walks a list that no new waiter can join.
        c.waiters = null;
        c.Finish();
        c.Owner.routines.Remove(c);
        if (waiters == null) return;
        foreach (var w in waiters)
        {
            // A waiter may have been stopped meanwhile, so it goes on only if it still waits for
            // this routine. It resumes right here, not in the next phase.
            if (!w.IsFinished && w.waitObject == c) Advance(w);
        }
    }

    /// <summary>
    /// An inactive object stops its routines for good instead of pausing them. The destroyed test
    /// comes first, so a destroyed owner's object is not looked at.
    /// </summary>
    private static bool OwnerGone(Coroutine c) => c.Owner.IsDestroyed || !c.Owner.gameObjectField.activeInHierarchy;

    /// <summary>The routine phase of the frame: resumes every routine whose wait is over.</summary>
    public static void RunPhase()
    {
        // Fixed before the loop: routines started during this phase had their first step in Start
        // and are next looked at in the following phase.
        int count = S.Active.Count;
        for (int i = 0; i < count && i < S.Active.Count; i++)
        {
            var c = S.Active[i];
            if (c.IsFinished) continue;
            if (OwnerGone(c))
            {
                c.Stop();
                continue;
            }
            if (Ready(c)) Advance(c);
        }
        // Removal waits until the loop is over, so that indices don't shift under it.
        S.Active.RemoveAll(IsFinished);
    }

    private static readonly Predicate<Coroutine> IsFinished = c => c.IsFinished;

    /// <summary>
    /// Timed waits also need a later frame, so a wait of 0 seconds still gives up the current one.
    /// EndOfFrame and Routine waits fall to false because RunEndOfFrame and End resume them.
    /// </summary>
    private static bool Ready(Coroutine c) => c.waitKind switch
    {
        Coroutine.WaitKind.NextFrame => Time.frameCount > c.waitFrame,
        Coroutine.WaitKind.Seconds => Time.frameCount > c.waitFrame && Time.timeAsDouble >= c.waitUntil,
        Coroutine.WaitKind.RealSeconds => Time.frameCount > c.waitFrame && Time.realtimeSinceStartupAsDouble >= c.waitUntil,
        Coroutine.WaitKind.Operation => ((AsyncOperation)c.waitObject!).isDone,
        Coroutine.WaitKind.Custom => !((CustomYieldInstruction)c.waitObject!).keepWaiting,
        _ => false,
    };

    /// <summary>After rendering: resumes the routines that wait for the end of this frame.</summary>
    public static void RunEndOfFrame()
    {
        if (S.EndOfFrame.Count == 0) return;
        // Moved to a second list, so a routine that yields WaitForEndOfFrame again joins the next
        // round and doesn't change the list being walked.
        S.EndOfFrameRunning.AddRange(S.EndOfFrame);
        S.EndOfFrame.Clear();
        foreach (var c in S.EndOfFrameRunning)
        {
            if (c.IsFinished || c.waitKind != Coroutine.WaitKind.EndOfFrame) continue;
            if (OwnerGone(c))
            {
                c.Stop();
                continue;
            }
            Advance(c);
        }
        S.EndOfFrameRunning.Clear();
    }

    /// <summary>One world's running routines.</summary>
    internal sealed class State
    {
        internal readonly List<Coroutine> Active = new();
        internal readonly List<Coroutine> EndOfFrame = new();
        internal readonly List<Coroutine> EndOfFrameRunning = new();
    }
}
