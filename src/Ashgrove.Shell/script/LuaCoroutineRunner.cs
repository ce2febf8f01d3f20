using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// Runs a script function as a Lua thread stepped by an engine routine. What the thread yields is
/// the routine's wait: nothing waits a frame, a wait object or request waits as it says, a native
/// routine is stepped here (each of its values is a wait of its own) and several values, handed
/// over as an array, wait one frame.
/// </summary>
public static class LuaCoroutineRunner
{
    /// <summary>Starts the routine on <paramref name="owner"/>; it ends with the owner.</summary>
    public static Coroutine StartLuaCoroutine(Behaviour owner, LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(function);
        return owner.StartCoroutine(LuaCoroutine(function));
    }

    /// <summary>The routine itself, not started.</summary>
    public static IEnumerator LuaCoroutine(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        return Run(function);
    }

    private static IEnumerator Run(LuaFunction function)
    {
        LuaThread thread;
        try
        {
            thread = function.State.NewThread(function);
        }
        catch (InvalidOperationException)
        {
            yield break; // refused off the main thread; the runtime logged it
        }
        using (thread)
        {
            while (thread.Resume() == LuaThreadStatus.Suspended)
            {
                object? waitFor = thread.Result;
                if (waitFor is IEnumerator native)
                {
                    while (native.MoveNext()) yield return native.Current;
                    continue;
                }
                yield return waitFor;
                (waitFor as LuaRef)?.Dispose();
            }
        }
    }
}
