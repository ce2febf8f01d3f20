/*
 * Plays the device's native side for tests: OpenClass hands out a Handle, and its CallStatic
 * records the call before looking up an answer by class and method. The call list and both
 * counters change under one lock, but the answer table and MissingClasses are read outside it, so
 * fill those before calls begin.
 */
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Tests.Platform;

/// <summary>
/// A device plugin that records every call (class, method, arguments) and answers from a table
/// of handlers; it counts handles opened and released, and can refuse classes.
/// </summary>
internal sealed class RecordingPlugin : INativePlugin
{
    private readonly Dictionary<(string Class, string Method), Func<object?[], object?>> answers = new();
    private readonly object gate = new();

    public List<(string Class, string Method, object?[] Args)> Calls { get; } = new();

    public HashSet<string> MissingClasses { get; } = new();

    public int Opened { get; private set; }

    public int Released { get; private set; }

    public RecordingPlugin Answer(string className, string method, Func<object?[], object?> answer)
    {
        // A later answer for the same pair replaces the earlier one.
        answers[(className, method)] = answer;
        return this;
    }

    public RecordingPlugin Answer(string className, string method, object? value) => Answer(className, method, _ => value);

    public INativeClass? OpenClass(string className)
    {
        // A refused class returns null before counting, so Opened covers only handles really given
        // out.
        if (MissingClasses.Contains(className)) return null;
        lock (gate) Opened++;
        return new Handle(this, className);
    }

    public IEnumerable<(string Class, string Method, object?[] Args)> CallsOf(string method)
    {
        // ToList runs the query inside the lock; a lazy result would read Calls after the lock was
        // released.
        lock (gate) return Calls.Where(c => c.Method == method).ToList();
    }

    private sealed class Handle(RecordingPlugin owner, string className) : INativeClass
    {
        private bool released;

        public string ClassName => className;

        public object? CallStatic(string methodName, object?[] args)
        {
            if (released) throw new ObjectDisposedException(className);
            // The arguments are copied, so a caller reusing its array can't change the record.
            lock (owner.gate) owner.Calls.Add((className, methodName, args.ToArray()));
            // A call without a prepared answer is still recorded and returns null.
            return owner.answers.TryGetValue((className, methodName), out var answer) ? answer(args) : null;
        }

        public void Dispose()
        {
            // A second Dispose changes nothing, so each handle adds at most one to Released.
            if (released) return;
            released = true;
            lock (owner.gate) owner.Released++;
        }
    }
}
