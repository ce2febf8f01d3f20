/*
 * Generates one sealed LuaCallable class per arity and kind, each holding a typed delegate.
 * Callable writes the fields and properties, then Score, which rates how well the stack's
 * arguments fit, and Invoke, which reads them, runs the delegate and pushes any result.
 * ClassBuilderMembersFile emits code that constructs these classes, so names and type parameter
 * order must agree in both.
 */
namespace Ashgrove.BindingGen;

/// <summary>
/// LuaActionCallable / LuaFuncCallable for 0..8 arguments. Each arity is its own class so that
/// arguments are read by the static converters of their types: no boxing, no array per call.
/// </summary>
internal static class TypedCallablesFile
{
    public const string Path = "src/Ashgrove.Lua/Binding/LuaTypedCallables.g.cs";
    /// <summary>
    /// ClassBuilderMembersFile takes its limit from here, so its overloads never need a callable
    /// that is not generated.
    /// </summary>
    public const int MaxArguments = 8;

    public static GeneratedFile Make()
    {
        var w = new CodeWriter();
        w.Line("// Typed callables for 0..8 arguments. Arguments are read with the static converters, so a call")
         .Line("// with numbers, booleans, cached strings or known objects allocates nothing.")
         .Line("using Ashgrove.Lua.Conversion;")
         .Line()
         .Line("namespace Ashgrove.Lua.Binding;");
        for (int n = 0; n <= MaxArguments; n++)
        {
            Callable(w, n, returns: false);
            Callable(w, n, returns: true);
        }
        return new GeneratedFile(Path, w.ToString());
    }

    private static void Callable(CodeWriter w, int n, bool returns)
    {
        string name = returns ? "LuaFuncCallable" : "LuaActionCallable";
        string fn = Arity.Delegate(n, returns);
        // With n = 2 and a result, this opens LuaFuncCallable<A1, A2, R> over a Func<A1, A2, R>.
        w.Line()
         .Line($"internal sealed class {name}{Arity.Generic(Arity.Types(n), returns ? "R" : null)} : LuaCallable")
         .Open()
         .Line($"private readonly {fn} _fn;")
         .Line($"public {name}({fn} fn) {{ _fn = fn; }}")
         .Line($"public override int ArgCount => {n};")
         .Line($"public override int ResultCount => {(returns ? 1 : 0)};")
         .Line($"public override Type[] Signature => [{Arity.Join(n, i => $"typeof(A{i})")}];");

        w.Line("public override int Score(LuaState s, IntPtr L, int argc)").Open()
         .Line($"if (argc != {n}) return -1;");
        if (n == 0)
        {
            w.Line("return 0;");
        }
        else
        {
            w.Line("int total = 0, x;");
            // The converters look at stack slots 1 to n. One negative score rejects the whole
            // call; otherwise the scores add up, so 1 and 2 give 3.
            foreach (int i in Arity.Positions(n))
                w.Line($"if ((x = LuaConv<A{i}>.Instance.Score(s, L, {i})) < 0) return -1;").Line("total += x;");
            w.Line("return total;");
        }
        w.Close();

        w.Line("public override int Invoke(LuaState s, IntPtr L)").Open();
        // Reads into typed locals in stack order, and all reads come before the delegate runs.
        foreach (int i in Arity.Positions(n))
        {
            w.Line($"A{i} a{i} = LuaConv<A{i}>.Instance.Read(s, L, {i});");
            // An instance member's self comes first; a missing one is reported before the others are read.
            if (i == 1) w.Line("CheckSelf(a1);");
        }
        if (returns)
        {
            w.Line($"R r = _fn({Arity.Values(n)});")
             .Line("LuaConv<R>.Instance.Push(s, L, r);")
             .Line("return 1;");
        }
        else
        {
            w.Line($"_fn({Arity.Values(n)});")
             .Line("return 0;");
        }
        // Closes Invoke, then the class.
        w.Close().Close();
    }
}
