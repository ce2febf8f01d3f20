/*
 * Checks how values convert between C# and Lua, in both directions and when a value does not fit.
 * A Case pairs a display name with an action on a fixture: ToLua sets the global v and evaluates a
 * Lua predicate, while FromLua assigns v in Lua and reads it back as T. The theory runs the cases
 * from one table, and separate tests cover reads as object and refusals. The constructor registers
 * the sample types first, since expressions such as Animal() and Vector3(1, 2, 3) need them.
 */
using System.Numerics;

namespace Ashgrove.Lua.Tests;

public class ConversionTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public ConversionTests() => SampleBindings.Register(_f.Lua);

    public void Dispose() => _f.Dispose();

    /// <summary>One conversion case; the name is what the test runner shows.</summary>
    public sealed record Case(string Name, Action<LuaFixture> Check)
    {
        /// <summary>
        /// A record would otherwise print its members, including the delegate, as the test's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>C# value set as global v; the Lua predicate must hold.</summary>
    private static Case ToLua<T>(T value, string predicate)
        => new($"{typeof(T).Name} -> {predicate}", f =>
        {
            // T is the static type and selects the conversion, so ToLua(7) and ToLua<object>(7)
            // exercise different generic calls.
            f.Lua.SetGlobal("v", value);
            // The predicate must yield exactly true; nil or another truthy value fails. Predicates
            // use math.type where the number kind matters, because 3 == 3.0 holds in Lua.
            Assert.Equal(true, f.Run("return " + predicate));
        });

    /// <summary>Lua expression read back as T.</summary>
    private static Case FromLua<T>(string expression, T expected)
        => new($"{expression} -> {typeof(T).Name}", f =>
        {
            f.Run("v = " + expression);
            // Assert.Equal compares arrays, lists and dictionaries by content, so a freshly built
            // collection can match the expected one.
            Assert.Equal(expected, f.Lua.GetGlobal<T>("v"));
        });

    /// <summary>
    /// Some rows fix less obvious rules. Strings cross as UTF-8, so 'héllo ✓' has length 10: é
    /// takes 2 bytes and ✓ takes 3. A nil reads as false for bool but as null for int?. 7.0 is
    /// accepted as int because it is whole, numbers read as string take Lua's own format (1e15
    /// gives "1e+15"), and an integer read as object arrives as long.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        ToLua(true, "v == true"),
        ToLua(false, "v == false"),
        ToLua(42, "math.type(v) == 'integer' and v == 42"),
        ToLua(long.MaxValue, "v == math.maxinteger"),
        ToLua((byte)255, "v == 255"),
        ToLua(1.5, "math.type(v) == 'float' and v == 1.5"),
        ToLua(0.25f, "math.type(v) == 'float' and v == 0.25"),
        ToLua(3.0, "math.type(v) == 'float' and v == 3"),
        ToLua("héllo ✓", "v == 'héllo ✓' and #v == 10"),
        ToLua("", "v == ''"),
        ToLua<string?>(null, "v == nil"),
        ToLua(new string('x', 2000), "#v == 2000"),
        ToLua(new byte[] { 0, 1, 255 }, "v == '\\0\\1\\255'"),
        ToLua(Stage.Downloading, "v == 2"),
        ToLua(new[] { 10, 20, 30 }, "#v == 3 and v[1] == 10 and v[3] == 30"),
        ToLua(new List<string> { "a", "b" }, "#v == 2 and v[2] == 'b'"),
        ToLua(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, "v.a == 1 and v.b == 2"),
        ToLua(new Dictionary<int, string> { [5] = "five" }, "v[5] == 'five'"),
        ToLua(new Vector3(1, 2, 3), "v.x == 1 and v.y == 2 and v.z == 3"),
        ToLua(new Quaternion(0, 0, 0, 1), "v.w == 1"),
        ToLua<object>(7, "math.type(v) == 'integer' and v == 7"),
        ToLua<object>(new object[] { 1, "two", true }, "v[1] == 1 and v[2] == 'two' and v[3] == true"),
        ToLua<object>(new Vector2(4, 5), "v.x == 4 and v.y == 5"),
        ToLua<int?>(null, "v == nil"),
        ToLua<int?>(9, "v == 9"),

        FromLua("true", true),
        FromLua("nil", false),
        FromLua("7", 7),
        FromLua("7.0", 7),
        FromLua("-1", -1L),
        FromLua("2^53", 9007199254740992.0),
        FromLua("3", 3.0),
        FromLua("0.5", 0.5f),
        FromLua("'x'", "x"),
        FromLua("12", "12"),
        FromLua("1.5", "1.5"),
        FromLua("1e15", "1e+15"),
        FromLua("nil", (string?)null),
        FromLua("'\\0\\1\\255'", new byte[] { 0, 1, 255 }),
        FromLua("2", Stage.Downloading),
        FromLua("{1, 2, 3}", new[] { 1, 2, 3 }),
        FromLua("{}", Array.Empty<int>()),
        FromLua("{'a', 'b'}", new List<string> { "a", "b" }),
        FromLua("{a = 1, b = 2}", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }),
        FromLua("{[3] = true}", new Dictionary<int, bool> { [3] = true }),
        FromLua("Vector3(1, 2, 3)", new Vector3(1, 2, 3)),
        FromLua("Vector3(1, 2, 3) + Vector3(1, 1, 1)", new Vector3(2, 3, 4)),
        FromLua("Color(1, 0.5, 0, 1)", new Color(1, 0.5f, 0, 1)),
        FromLua<object?>("3", 3L),
        FromLua<object?>("3.5", 3.5),
        FromLua<object?>("'s'", "s"),
        FromLua<object?>("nil", null),
        FromLua<int?>("nil", null),
        FromLua<int?>("4", 4),
    };

    /// <summary>
    /// xUnit builds a new test class instance for each case, so a v set by one case cannot reach
    /// the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Values_convert_both_ways(Case c) => c.Check(_f);

    [Fact]
    public void Tables_functions_and_objects_read_as_object_keep_their_kind()
    {
        var dog = new Dog();
        _f.Lua.SetGlobal("d", dog);
        // Several results come back as one object array, in the order Lua returned them.
        object? r = _f.Run("return {1}, print, d, Vector3(1, 1, 1)");
        var values = Assert.IsType<object?[]>(r);
        Assert.IsType<LuaTable>(values[0]);
        Assert.IsType<LuaFunction>(values[1]);
        // An object that went into Lua must come out as the same instance, not as a copy or
        // wrapper.
        Assert.Same(dog, values[2]);
        Assert.Equal(Vector3.One, values[3]);
    }

    /// <summary>
    /// The problem text depends on the kind of value: a class instance is named by its type, as in
    /// "got Animal", while a Vector2 is reported only as userdata. 1.5 is refused as int because it
    /// has a fraction.
    /// </summary>
    [Theory]
    [InlineData("'x'", typeof(int), "number expected, got string")]
    [InlineData("1.5", typeof(int), "number has no integer representation")]
    [InlineData("{}", typeof(string), "string expected, got table")]
    [InlineData("'v'", typeof(Vector3), "Vector3 expected, got string")]
    [InlineData("Vector2(1, 2)", typeof(Vector3), "Vector3 expected, got userdata")]
    [InlineData("Animal()", typeof(Dog), "Dog expected, got Animal")]
    public void Values_that_do_not_fit_are_refused(string expression, Type target, string problem)
    {
        _f.Run("v = " + expression);
        // The target type is known only at run time, so the generic GetGlobal is closed over it by
        // reflection.
        var read = typeof(LuaState).GetMethod(nameof(LuaState.GetGlobal))!.MakeGenericMethod(target);
        var e = Assert.Throws<LuaArgumentException>(() =>
        {
            // Reflection wraps what the method throws; unwrapping it lets Assert.Throws, which
            // wants the exact type, see the LuaArgumentException.
            try { read.Invoke(_f.Lua, ["v"]); }
            catch (System.Reflection.TargetInvocationException t) { throw t.InnerException!; }
        });
        Assert.Equal(problem, e.Message);
        // A refused read must still remove the value it had pushed, or later calls would find a
        // shifted stack.
        Assert.Equal(0, _f.Lua.StackTop);
    }
}
