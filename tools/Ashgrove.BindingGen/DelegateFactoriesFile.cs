/*
 * Generates adapters that turn a LuaFunction into an Action or Func, and a lookup that picks one
 * from an open delegate type. The first loop writes a generic factory method per arity; the second
 * writes the tests that find it by name and close it over the type arguments. Both loops must
 * cover the same range, because each test names a method from the first.
 */
namespace Ashgrove.BindingGen;

/// <summary>The built-in Action / Func adapters, as many arguments as LuaFunction's typed calls take.</summary>
internal static class DelegateFactoriesFile
{
    public const string Path = "src/Ashgrove.Lua/Binding/LuaDelegateFactories.g.cs";

    public static GeneratedFile Make()
    {
        var w = new CodeWriter();
        w.Line("namespace Ashgrove.Lua.Binding;")
         .Line()
         .Line("internal static partial class LuaDelegateFactories")
         .Open();
        for (int n = 0; n <= FunctionCallsFile.MaxArguments; n++)
        {
            string types = Arity.Types(n);
            // For n = 1 this gives Action1<A1>(), which returns fn => fn.Call<A1>, so a Call and
            // an Invoke overload of that arity must exist.
            w.Line($"public static Func<LuaFunction, {Arity.Delegate(n, false)}> Action{n}{Arity.Generic(types)}() => fn => fn.Call{Arity.Generic(types)};")
             .Line($"public static Func<LuaFunction, {Arity.Delegate(n, true)}> Func{n}{Arity.Generic(types, "R")}() => fn => fn.Invoke{Arity.Generic(types, "R")};");
        }
        // Each method named by a constant, so that trimming keeps exactly these.
        w.Line()
         .Line("/// <summary>The generic adapter for an Action or Func definition over these type arguments, or null.</summary>")
         .Line("[System.Diagnostics.CodeAnalysis.RequiresDynamicCode(\"makes a generic adapter for the delegate's type arguments\")]")
         .Line("private static object? MakeGeneric(Type definition, Type[] args)")
         .Open();
        for (int n = 0; n <= FunctionCallsFile.MaxArguments; n++)
        {
            string commas = new(',', n);
            // An open type has one comma fewer than its parameters: n = 2 gives Action<,> and,
            // with the result added, Func<,,>. Action without arguments is not generic, so n = 0
            // is skipped, which also avoids a negative comma count.
            if (n > 0) w.Line($"if (definition == typeof(Action<{new string(',', n - 1)}>)) return Make(typeof(LuaDelegateFactories).GetMethod(nameof(Action{n}))!.MakeGenericMethod(args));");
            w.Line($"if (definition == typeof(Func<{commas}>)) return Make(typeof(LuaDelegateFactories).GetMethod(nameof(Func{n}))!.MakeGenericMethod(args));");
        }
        w.Line("return null;")
         .Close();
        w.Close();
        return new GeneratedFile(Path, w.ToString());
    }
}
