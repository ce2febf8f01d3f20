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
            w.Line($"public static Func<LuaFunction, {Arity.Delegate(n, false)}> Action{n}{Arity.Generic(types)}() => fn => fn.Call{Arity.Generic(types)};")
             .Line($"public static Func<LuaFunction, {Arity.Delegate(n, true)}> Func{n}{Arity.Generic(types, "R")}() => fn => fn.Invoke{Arity.Generic(types, "R")};");
        }
        w.Close();
        return new GeneratedFile(Path, w.ToString());
    }
}
