/*
 * Generates the source of a partial class whose registration methods wrap a typed delegate in a
 * callable and pass it to an Add method. Make walks the arities for each kind and returns the
 * finished text without writing it to disk. Member writes the static and instance overloads, while
 * constructors are written in Make because their result type is always T.
 */
namespace Ashgrove.BindingGen;

/// <summary>
/// LuaClassBuilder's Static, Method and Constructor overloads. A callable takes at most
/// <see cref="TypedCallablesFile.MaxArguments"/> values, an instance method's self included.
/// </summary>
internal static class ClassBuilderMembersFile
{
    public const string Path = "src/Ashgrove.Lua/LuaClassBuilder.Members.g.cs";
    private const int Max = TypedCallablesFile.MaxArguments;

    public static GeneratedFile Make()
    {
        var w = new CodeWriter();
        w.Line("using Ashgrove.Lua.Binding;")
         .Line()
         .Line("namespace Ashgrove.Lua;")
         .Line()
         .Line("public sealed partial class LuaClassBuilder<T>")
         .Open();
        for (int n = 0; n <= Max; n++)
        {
            Member(w, "Static", "AddStatic", n, returns: false, self: null);
            Member(w, "Static", "AddStatic", n, returns: true, self: null);
        }
        // Stops one short of Max because self takes a place: seven arguments plus T fill the eight
        // of the largest callable.
        for (int n = 0; n < Max; n++)
        {
            Member(w, "Method", "AddMethod", n, returns: false, self: "T");
            Member(w, "Method", "AddMethod", n, returns: true, self: "T");
        }
        for (int n = 0; n <= Max; n++)
        {
            // Two arguments give Func<A1, A2, T>, and the callable gets the same type list.
            string fn = Arity.Delegate(n, returns: true, result: "T");
            string callable = "LuaFuncCallable" + Arity.Generic(Arity.Types(n), "T");
            w.Line($"public LuaClassBuilder<T> Constructor{Arity.Generic(Arity.Types(n))}({fn} fn) => AddConstructor(new {callable}(fn));");
        }
        w.Close();
        return new GeneratedFile(Path, w.ToString());
    }

    private static void Member(CodeWriter w, string name, string add, int n, bool returns, string? self)
    {
        string fn = Arity.Delegate(n, returns, self);
        // Self belongs to the delegate and callable types but not to the method's own type
        // parameters, as T comes from the class. With n = 1, a result and self T, the callable is
        // LuaFuncCallable<T, A1, R> and the method is Method<A1, R>.
        string callableTypes = self == null ? Arity.Types(n) : n == 0 ? self : $"{self}, {Arity.Types(n)}";
        string callable = (returns ? "LuaFuncCallable" : "LuaActionCallable") + Arity.Generic(callableTypes, returns ? "R" : null);
        string generic = Arity.Generic(Arity.Types(n), returns ? "R" : null);
        w.Line($"public LuaClassBuilder<T> {name}{generic}(string name, {fn} fn) => {add}(name, new {callable}(fn));");
    }
}
