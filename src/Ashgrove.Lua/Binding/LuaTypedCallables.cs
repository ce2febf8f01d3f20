// Typed callables for 0..8 arguments. Arguments are read with the static converters, so a call
// with numbers, booleans, cached strings or known objects allocates nothing.
using Ashgrove.Lua.Conversion;

namespace Ashgrove.Lua.Binding;

/// <summary>
/// Wraps a delegate without parameters, so nothing is read from the stack and CheckSelf is not
/// called: there is no first argument to give it.
/// </summary>
internal sealed class LuaActionCallable : LuaCallable
{
    private readonly Action _fn;
    public LuaActionCallable(Action fn) { _fn = fn; }
    public override int ArgCount => 0;
    public override int ResultCount => 0;
    /// <summary>
    /// Two empty signatures compare as equal, so LuaOverloadSet.Add tells this class from the
    /// parameterless LuaFuncCallable by GetType, and both can sit in one set.
    /// </summary>
    public override Type[] Signature => [];
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        // A wrong count gives -1, which LuaOverloadSet.Invoke cannot pick because a winner has to
        // score above -1.
        if (argc != 0) return -1;
        // Zero is a match, not a failure: it beats the starting -1, so a call without arguments
        // finds this overload.
        return 0;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        _fn();
        // Counts the values pushed, so it has to agree with ResultCount.
        return 0;
    }
}

/// <summary>
/// R is the result type and takes no part in ArgCount, Signature or Score. Two parameterless
/// functions with different R are therefore both kept by LuaOverloadSet.Add, both score 0, and the
/// one added first is called.
/// </summary>
internal sealed class LuaFuncCallable<R> : LuaCallable
{
    private readonly Func<R> _fn;
    public LuaFuncCallable(Func<R> fn) { _fn = fn; }
    public override int ArgCount => 0;
    public override int ResultCount => 1;
    public override Type[] Signature => [];
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 0) return -1;
        return 0;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        // The delegate finishes before anything is pushed, so if it throws, no partial result is
        // left on the stack.
        R r = _fn();
        // Push has to leave exactly one value, because 1 is returned. The array converter, for
        // example, pushes nil for a null array rather than nothing.
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1> : LuaCallable
{
    private readonly Action<A1> _fn;
    public LuaActionCallable(Action<A1> fn) { _fn = fn; }
    public override int ArgCount => 1;
    public override int ResultCount => 0;
    /// <summary>
    /// A new array is built at each read, so signatures have to be compared by content, as
    /// LuaOverloadSet.Add does with SequenceEqual, and not by reference.
    /// </summary>
    public override Type[] Signature => [typeof(A1)];
    /// <summary>
    /// Rates how well the argument fits. With the array converter for A1, a table gives 2, nil
    /// gives 1 and a string gives -1, so nil is accepted but ranks below a table.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 1) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        // Runs on the converted value before the delegate does, so if the check throws, the bound
        // member is not entered.
        CheckSelf(a1);
        _fn(a1);
        return 0;
    }
}

/// <summary>
/// The last type argument is the result, not a parameter: with int and string, this takes one int
/// and returns a string, so ArgCount is 1 although there are two type arguments.
/// </summary>
internal sealed class LuaFuncCallable<A1, R> : LuaCallable
{
    private readonly Func<A1, R> _fn;
    public LuaFuncCallable(Func<A1, R> fn) { _fn = fn; }
    public override int ArgCount => 1;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1)];
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        // LuaOverloadSet passes lua_gettop as argc, so an explicit nil counts as an argument:
        // f(nil) gets past this test, while f() is rejected even if the converter would accept a
        // missing value.
        if (argc != 1) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        R r = _fn(a1);
        // The argument stays on the stack below the result. Returning 1 counts from the top, so it
        // need not be popped first.
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1, A2> : LuaCallable
{
    private readonly Action<A1, A2> _fn;
    public LuaActionCallable(Action<A1, A2> fn) { _fn = fn; }
    public override int ArgCount => 2;
    public override int ResultCount => 0;
    /// <summary>
    /// The order of the types counts: (int, string) and (string, int) have the same length but are
    /// different overloads, and a set keeps both.
    /// </summary>
    public override Type[] Signature => [typeof(A1), typeof(A2)];
    /// <summary>
    /// Adds the scores of both positions. With two array parameters, two tables give 2 + 2 = 4, and
    /// a table with nil gives 2 + 1 = 3.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 2) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        // Leaving at once keeps a good argument from hiding a bad one: 2 for the first and -1 for
        // the second would otherwise add up to 1 and look like a match.
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        // Placed between the reads so that argument 1 is checked before argument 2 is converted;
        // when both are wrong, the first is the one reported.
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        // Both conversions are done by now, so a bad second argument throws before the bound
        // member has had any effect.
        _fn(a1, a2);
        return 0;
    }
}

internal sealed class LuaFuncCallable<A1, A2, R> : LuaCallable
{
    private readonly Func<A1, A2, R> _fn;
    public LuaFuncCallable(Func<A1, A2, R> fn) { _fn = fn; }
    public override int ArgCount => 2;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2)];
    /// <summary>
    /// Gives the same total as the two-parameter action for the same A1 and A2, since R is not
    /// scored. If both are in one set, the order of registration decides.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 2) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        return total;
    }
    /// <summary>
    /// Does not compare the argument count itself, and LuaOverloadSet sends a lone candidate here
    /// without calling Score. If one argument was passed, index 2 is empty and the converter for A2
    /// decides: the array converter, for example, returns null.
    /// </summary>
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        R r = _fn(a1, a2);
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1, A2, A3> : LuaCallable
{
    private readonly Action<A1, A2, A3> _fn;
    public LuaActionCallable(Action<A1, A2, A3> fn) { _fn = fn; }
    public override int ArgCount => 3;
    public override int ResultCount => 0;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3)];
    /// <summary>
    /// With list parameters, a registered list object scores 3, a table 2 and nil 1, so one of each
    /// adds up to 6.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 3) return -1;
        // One x serves each position in turn. Negative scores leave early, so the total cannot
        // shrink and a match is 0 or more.
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        // Indexes 1 to 3 count from the bottom of the stack, so values that a converter pushes for
        // a while, such as table elements, do not shift them.
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        _fn(a1, a2, a3);
        return 0;
    }
}

internal sealed class LuaFuncCallable<A1, A2, A3, R> : LuaCallable
{
    private readonly Func<A1, A2, A3, R> _fn;
    public LuaFuncCallable(Func<A1, A2, A3, R> fn) { _fn = fn; }
    public override int ArgCount => 3;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3)];
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        // The count has to match exactly, with no optional parameters: calls with two or four
        // arguments are rejected, so a member that takes either count needs a candidate for each.
        if (argc != 3) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        // Nil can pass Score and reach the delegate as null, as it does with the array, list and
        // dictionary converters, so the bound member has to expect null there.
        R r = _fn(a1, a2, a3);
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1, A2, A3, A4> : LuaCallable
{
    private readonly Action<A1, A2, A3, A4> _fn;
    public LuaActionCallable(Action<A1, A2, A3, A4> fn) { _fn = fn; }
    public override int ArgCount => 4;
    public override int ResultCount => 0;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4)];
    /// <summary>
    /// Ranks this overload against others of four parameters. With four array parameters, three
    /// tables and a nil give 2 + 2 + 2 + 1 = 7, one less than four tables.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 4) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        // Typed candidates that return a total all take the same argc, so a longer signature gains
        // nothing from having more scores to add.
        return total;
    }
    /// <summary>
    /// A fifth argument would simply stay unread here; refusing it is the work of Score, which runs
    /// when several candidates compete.
    /// </summary>
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        _fn(a1, a2, a3, a4);
        return 0;
    }
}

internal sealed class LuaFuncCallable<A1, A2, A3, A4, R> : LuaCallable
{
    private readonly Func<A1, A2, A3, A4, R> _fn;
    public LuaFuncCallable(Func<A1, A2, A3, A4, R> fn) { _fn = fn; }
    public override int ArgCount => 4;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4)];
    /// <summary>
    /// Runs on candidates that may lose, and the next one looks at the same arguments, so scoring
    /// has to leave the stack as it found it.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 4) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        return total;
    }
    /// <summary>
    /// Arguments are converted from left to right and the first failure ends the call: if the
    /// second and fourth are both wrong, the error is about the second.
    /// </summary>
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        R r = _fn(a1, a2, a3, a4);
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1, A2, A3, A4, A5> : LuaCallable
{
    private readonly Action<A1, A2, A3, A4, A5> _fn;
    public LuaActionCallable(Action<A1, A2, A3, A4, A5> fn) { _fn = fn; }
    public override int ArgCount => 5;
    public override int ResultCount => 0;
    /// <summary>
    /// ArgCount, this list, Score and Invoke each spell out the same five positions, so a change to
    /// one has to be made in all of them.
    /// </summary>
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5)];
    /// <summary>
    /// The array converter scores a table 2 without looking inside it, so overloads taking int[]
    /// and string[] tie on a table and the first registered is chosen. A wrong element shows up
    /// later, in Read.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 5) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        // An array parameter is a copy of the script's table, so changes the bound member makes to
        // it do not reach the script.
        _fn(a1, a2, a3, a4, a5);
        return 0;
    }
}

internal sealed class LuaFuncCallable<A1, A2, A3, A4, A5, R> : LuaCallable
{
    private readonly Func<A1, A2, A3, A4, A5, R> _fn;
    public LuaFuncCallable(Func<A1, A2, A3, A4, A5, R> fn) { _fn = fn; }
    public override int ArgCount => 5;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5)];
    /// <summary>
    /// The scores say how well each argument's kind fits; they are not a promise that Read will
    /// succeed, because the contents of a table are converted later.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 5) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        return total;
    }
    /// <summary>
    /// Arguments and result live in locals and the delegate field is readonly, so the same callable
    /// can be entered again while its delegate is still running, for instance through a callback
    /// from Lua.
    /// </summary>
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        R r = _fn(a1, a2, a3, a4, a5);
        // The converter follows the declared type R, not the runtime type of the result, so a
        // value returned through a base type is pushed by the base type's converter.
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1, A2, A3, A4, A5, A6> : LuaCallable
{
    private readonly Action<A1, A2, A3, A4, A5, A6> _fn;
    public LuaActionCallable(Action<A1, A2, A3, A4, A5, A6> fn) { _fn = fn; }
    public override int ArgCount => 6;
    public override int ResultCount => 0;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5), typeof(A6)];
    /// <summary>
    /// Argument types are tested in order, so a mismatch in the first position saves the other five
    /// lookups.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 6) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A6>.Instance.Score(s, L, 6)) < 0) return -1;
        total += x;
        return total;
    }
    /// <summary>
    /// When several overloads compete, each argument is looked at twice: once by Score to choose,
    /// then here to convert.
    /// </summary>
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        A6 a6 = LuaConv<A6>.Instance.Read(s, L, 6);
        _fn(a1, a2, a3, a4, a5, a6);
        return 0;
    }
}

internal sealed class LuaFuncCallable<A1, A2, A3, A4, A5, A6, R> : LuaCallable
{
    private readonly Func<A1, A2, A3, A4, A5, A6, R> _fn;
    public LuaFuncCallable(Func<A1, A2, A3, A4, A5, A6, R> fn) { _fn = fn; }
    public override int ArgCount => 6;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5), typeof(A6)];
    /// <summary>
    /// A total of 0 would still be a match; just a negative score in one of the six positions rules
    /// the overload out.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 6) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A6>.Instance.Score(s, L, 6)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        A6 a6 = LuaConv<A6>.Instance.Read(s, L, 6);
        // An exception from the delegate is not caught here. It leaves through Invoke, and the
        // push below is skipped.
        R r = _fn(a1, a2, a3, a4, a5, a6);
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

internal sealed class LuaActionCallable<A1, A2, A3, A4, A5, A6, A7> : LuaCallable
{
    private readonly Action<A1, A2, A3, A4, A5, A6, A7> _fn;
    public LuaActionCallable(Action<A1, A2, A3, A4, A5, A6, A7> fn) { _fn = fn; }
    public override int ArgCount => 7;
    public override int ResultCount => 0;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5), typeof(A6), typeof(A7)];
    /// <summary>
    /// With seven array parameters the total runs from 7 (all nil) to 14 (all tables).
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 7) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A6>.Instance.Score(s, L, 6)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A7>.Instance.Score(s, L, 7)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        // Follows the first read directly, so the other six conversions are not paid for when the
        // check throws.
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        A6 a6 = LuaConv<A6>.Instance.Read(s, L, 6);
        A7 a7 = LuaConv<A7>.Instance.Read(s, L, 7);
        _fn(a1, a2, a3, a4, a5, a6, a7);
        return 0;
    }
}

internal sealed class LuaFuncCallable<A1, A2, A3, A4, A5, A6, A7, R> : LuaCallable
{
    private readonly Func<A1, A2, A3, A4, A5, A6, A7, R> _fn;
    public LuaFuncCallable(Func<A1, A2, A3, A4, A5, A6, A7, R> fn) { _fn = fn; }
    public override int ArgCount => 7;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5), typeof(A6), typeof(A7)];
    /// <summary>
    /// R is the eighth type argument but has no stack position, so scoring stops at index 7.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 7) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A6>.Instance.Score(s, L, 6)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A7>.Instance.Score(s, L, 7)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        A6 a6 = LuaConv<A6>.Instance.Read(s, L, 6);
        A7 a7 = LuaConv<A7>.Instance.Read(s, L, 7);
        R r = _fn(a1, a2, a3, a4, a5, a6, a7);
        // Reached after the delegate has returned, so the value is converted as it is then; a list
        // not registered as a class is copied into a table at this point.
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}

/// <summary>
/// The largest number of parameters handled here. A member with more can go through LuaRawCallable,
/// which reads its own arguments and reports -1 for both counts.
/// </summary>
internal sealed class LuaActionCallable<A1, A2, A3, A4, A5, A6, A7, A8> : LuaCallable
{
    private readonly Action<A1, A2, A3, A4, A5, A6, A7, A8> _fn;
    public LuaActionCallable(Action<A1, A2, A3, A4, A5, A6, A7, A8> fn) { _fn = fn; }
    public override int ArgCount => 8;
    public override int ResultCount => 0;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5), typeof(A6), typeof(A7), typeof(A8)];
    /// <summary>
    /// Each converter is paired with its own position, A1 with index 1 up to A8 with index 8;
    /// Invoke has to use the same pairs, or it would convert something other than what was scored.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 8) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A6>.Instance.Score(s, L, 6)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A7>.Instance.Score(s, L, 7)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A8>.Instance.Score(s, L, 8)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        A6 a6 = LuaConv<A6>.Instance.Read(s, L, 6);
        A7 a7 = LuaConv<A7>.Instance.Read(s, L, 7);
        A8 a8 = LuaConv<A8>.Instance.Read(s, L, 8);
        // The delegate runs after eight successful reads, so it does not see a partly converted
        // argument list.
        _fn(a1, a2, a3, a4, a5, a6, a7, a8);
        return 0;
    }
}

/// <summary>
/// Takes nine type arguments for eight parameters, as R comes last.
/// </summary>
internal sealed class LuaFuncCallable<A1, A2, A3, A4, A5, A6, A7, A8, R> : LuaCallable
{
    private readonly Func<A1, A2, A3, A4, A5, A6, A7, A8, R> _fn;
    public LuaFuncCallable(Func<A1, A2, A3, A4, A5, A6, A7, A8, R> fn) { _fn = fn; }
    public override int ArgCount => 8;
    public override int ResultCount => 1;
    public override Type[] Signature => [typeof(A1), typeof(A2), typeof(A3), typeof(A4), typeof(A5), typeof(A6), typeof(A7), typeof(A8)];
    /// <summary>
    /// Eight tables for eight array parameters give 16. Replace one with a string and the result is
    /// -1, not 15 or less, because one misfit rejects the whole overload.
    /// </summary>
    public override int Score(LuaState s, IntPtr L, int argc)
    {
        if (argc != 8) return -1;
        int total = 0, x;
        if ((x = LuaConv<A1>.Instance.Score(s, L, 1)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A2>.Instance.Score(s, L, 2)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A3>.Instance.Score(s, L, 3)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A4>.Instance.Score(s, L, 4)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A5>.Instance.Score(s, L, 5)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A6>.Instance.Score(s, L, 6)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A7>.Instance.Score(s, L, 7)) < 0) return -1;
        total += x;
        if ((x = LuaConv<A8>.Instance.Score(s, L, 8)) < 0) return -1;
        total += x;
        return total;
    }
    public override int Invoke(LuaState s, IntPtr L)
    {
        A1 a1 = LuaConv<A1>.Instance.Read(s, L, 1);
        CheckSelf(a1);
        A2 a2 = LuaConv<A2>.Instance.Read(s, L, 2);
        A3 a3 = LuaConv<A3>.Instance.Read(s, L, 3);
        A4 a4 = LuaConv<A4>.Instance.Read(s, L, 4);
        A5 a5 = LuaConv<A5>.Instance.Read(s, L, 5);
        A6 a6 = LuaConv<A6>.Instance.Read(s, L, 6);
        A7 a7 = LuaConv<A7>.Instance.Read(s, L, 7);
        A8 a8 = LuaConv<A8>.Instance.Read(s, L, 8);
        R r = _fn(a1, a2, a3, a4, a5, a6, a7, a8);
        // Index 9 is the first free place when eight arguments were passed, so the result lands
        // above them and is the one value counted by the return.
        LuaConv<R>.Instance.Push(s, L, r);
        return 1;
    }
}
