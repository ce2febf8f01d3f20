/*
 * Generates the typed Call and Invoke overloads of LuaFunction, one pair per arity. Call and
 * Invoke write the signature and the Begin guard, then hand Body the closing statement that suits
 * them. Body wraps the argument pushes and that statement in try/finally, so both kinds restore
 * the stack the same way.
 */
namespace Ashgrove.BindingGen;

/// <summary>LuaFunction.Call / Invoke for 0..6 typed arguments (the arities of the built-in delegates).</summary>
internal static class FunctionCallsFile
{
    public const string Path = "src/Ashgrove.Lua/LuaFunction.Calls.g.cs";
    /// <summary>
    /// DelegateFactoriesFile loops up to this value too, since its adapters bind to these
    /// overloads; changing it changes both outputs.
    /// </summary>
    public const int MaxArguments = 6;

    public static GeneratedFile Make()
    {
        var w = new CodeWriter();
        w.Line("using Ashgrove.Lua.Conversion;")
         .Line("using static Ashgrove.Lua.Native.LuaNative;")
         .Line()
         .Line("namespace Ashgrove.Lua;")
         .Line()
         .Line("public sealed partial class LuaFunction")
         .Open();
        for (int n = 0; n <= MaxArguments; n++)
        {
            if (n > 0) w.Line();
            Call(w, n);
            w.Line();
            Invoke(w, n);
        }
        w.Close();
        return new GeneratedFile(Path, w.ToString());
    }

    private static void Call(CodeWriter w, int n)
    {
        w.Line("/// <summary>Calls the function; a script error is logged with its traceback.</summary>")
         .Line($"public void Call{Arity.Generic(Arity.Types(n))}({Arity.Parameters(n)})")
         .Open()
         .Line($"if (!Begin(out IntPtr L, out int top, {n})) return;");
        Body(w, n, $"Finish(L, top, {n}, 0);");
        w.Close();
    }

    private static void Invoke(CodeWriter w, int n)
    {
        w.Line("/// <summary>Calls the function and converts its first result; default when the script fails.</summary>")
         .Line($"public R Invoke{Arity.Generic(Arity.Types(n), "R")}({Arity.Parameters(n)})")
         .Open()
         .Line($"if (!Begin(out IntPtr L, out int top, {n})) return default!;");
        // Asks for one result and reads it at top + 2. The return expression is evaluated before
        // the finally block resets the stack, so the value is converted while its slot is still
        // there.
        Body(w, n, $"return Finish(L, top, {n}, 1) ? Result<R>(L, top + 2) : default!;");
        w.Close();
    }

    /// <summary>Pushes the arguments and runs the call; the stack is put back whatever happens.</summary>
    private static void Body(CodeWriter w, int n, string finish)
    {
        w.Line("try").Open();
        // Pushed in ascending order, so a1 lies deepest; without arguments the try holds only the
        // finishing statement.
        foreach (int i in Arity.Positions(n)) w.Line($"LuaConv<A{i}>.Instance.Push(State, L, a{i});");
        w.Line(finish).Close()
         .Line("finally").Open()
         .Line("lua_settop(L, top);")
         .Close();
    }
}
