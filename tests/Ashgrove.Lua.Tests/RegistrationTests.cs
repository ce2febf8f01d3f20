/*
 * Checks how C# types bound to a Lua state look to a script: overload choice, dot and colon calls,
 * inheritance, access rights, enumerations and the wording of errors. xUnit builds a new instance
 * for each test case, so each one gets its own fixture, with the sample classes and the Picker
 * class registered before the body runs. Tests then run script text through the fixture and
 * compare the results or the error message. A script that returns one value gives that value, and
 * one that returns several gives an array; Lua integers arrive as long.
 */
namespace Ashgrove.Lua.Tests;

public class RegistrationTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public RegistrationTests()
    {
        SampleBindings.Register(_f.Lua);
        // Each Pick overload returns the name of its own parameter list, so the string a script
        // gets back tells which delegate was chosen.
        _f.Lua.Class<Picker>("Picker")
            .Static("Pick", () => "none")
            .Static("Pick", (int a) => "int")
            .Static("Pick", (double a) => "double")
            .Static("Pick", (string a) => "string")
            .Static("Pick", (bool a) => "bool")
            .Static("Pick", (LuaTable t) => "table")
            .Static("Pick", (Action a) => "function")
            .Static("Pick", (Dog d) => "Dog")
            .Static("Pick", (int a, int b) => "int,int")
            .Static("Pick", (string a, int b) => "string,int")
            .Static("Twice", (int a) => a * 2)
            .Static("StageName", (Stage s) => s.ToString())
            .StaticProperty("Count", () => _count, v => _count = v)
            .StaticProperty("Version", () => "1.2")
            .Raw("Bind", ctx =>
            {
                // The return value tells how many of the pushed values are results. Bind(1, nil,
                // 'x') has three arguments, the nil included, so the script receives true and 3.
                int n = ctx.ArgCount;
                ctx.Push(true);
                ctx.Push(n);
                return 2;
            });
    }

    /// <summary>
    /// Static, so it outlives the fixture of a single test. The test that reads Picker.Count
    /// therefore writes it first.
    /// </summary>
    private static int _count;

    /// <summary>
    /// Only a type argument for Class; no constructor is registered, and scripts use its static
    /// members alone.
    /// </summary>
    private sealed class Picker
    {
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Picker.Pick()", "none")]
    [InlineData("Picker.Pick(1)", "int")]
    [InlineData("Picker.Pick(2.0)", "double")]
    [InlineData("Picker.Pick(1.5)", "double")]
    [InlineData("Picker.Pick('s')", "string")]
    [InlineData("Picker.Pick(false)", "bool")]
    [InlineData("Picker.Pick({})", "table")]
    [InlineData("Picker.Pick(function() end)", "function")]
    [InlineData("Picker.Pick(Dog('rex'))", "Dog")]
    [InlineData("Picker.Pick(1, 2)", "int,int")]
    [InlineData("Picker.Pick('a', 2)", "string,int")]
    public void Overloads_are_chosen_by_argument_count_and_kind(string call, string expected)
    {
        // Lua keeps integers and floats apart: the literal 1 picks the int overload, while 2.0
        // picks double although its value is whole.
        Assert.Equal(expected, _f.Run("return " + call));
    }

    [Fact]
    public void No_fitting_overload_is_a_script_error_listing_the_arguments()
    {
        // Pick has overloads for two arguments, but none that accepts two tables, so the count
        // alone is not enough for a match.
        string e = _f.Caught("return pcall(Picker.Pick, {}, {})");
        Assert.Equal("Picker.Pick: no overload takes (table, table)", e);
    }

    [Fact]
    public void Statics_with_a_dot_instances_with_a_colon_constructors_by_calling_the_class()
    {
        object? r = _f.Run("""
            local d = Dog('rex')
            d.Legs = 3
            return Picker.Twice(21), d:Fetch('ball', 2), d:Describe(), d.Name, Animal('cat'):Speak()
            """);
        // Twice(21) gives 42, Describe sees the Legs value assigned just before, and a plain
        // Animal answers with the base "...".
        Assert.Equal(new object?[] { 42L, "rex fetched ball x2", "rex with 3 legs", "rex", "..." }, r);
    }

    [Fact]
    public void Base_members_are_found_on_derived_objects_and_overrides_win()
    {
        var dog = new Dog { Name = "fido" };
        _f.Lua.SetGlobal("d", dog);
        // Speak is registered for both classes and Dog's wins, while Legs and Id are registered
        // for Animal only and are reached through Base. 4 and 7 are the defaults set in Animal.
        Assert.Equal(new object?[] { "woof", 4L, 7L }, _f.Run("return d:Speak(), d.Legs, d.Id"));
    }

    [Fact]
    public void An_unregistered_subclass_shows_as_its_nearest_registered_class()
    {
        _f.Lua.SetGlobal("p", new Puppy { Name = "bit" });
        Assert.Equal("bit with 4 legs", _f.Run("return p:Describe()"));
        // The range keeps only as many characters from the end of the message as the expected text
        // has, which drops whatever precedes it, such as the script position.
        Assert.Equal("'Bark' is not a registered member of Animal", _f.Caught("return pcall(function() return p.Bark end)")[^"'Bark' is not a registered member of Animal".Length..]);
    }

    [Theory]
    [InlineData("local d = Dog('x') return d.Nope", "test:1: 'Nope' is not a registered member of Dog")]
    [InlineData("local d = Dog('x') d.Nope = 1", "test:1: 'Nope' is not a registered member of Dog")]
    [InlineData("local d = Dog('x') d.Id = 3", "test:1: Dog.Id is read-only")]
    [InlineData("local d = Dog('x') return d.Secret", "test:1: Dog.Secret is write-only")]
    [InlineData("return Picker.Nope", "test:1: 'Nope' is not a registered member of Picker")]
    [InlineData("Picker.Version = '2'", "test:1: Picker.Version is read-only")]
    [InlineData("return Stage.Nope", "test:1: 'Nope' is not a registered member of Stage")]
    [InlineData("local d = Dog('x') d.Speak = 1", "test:1: Dog.Speak is a method and cannot be assigned")]
    public void Member_errors_name_the_class_the_member_and_the_script_line(string code, string expected)
    {
        string logged = _f.Fail(code);
        // Only the first line and the traceback heading are compared; the frames below it are left
        // open.
        Assert.StartsWith(expected + "\nstack traceback:", logged);
    }

    [Fact]
    public void Fields_and_properties_are_read_and_written_as_their_rights_allow()
    {
        var a = new Animal { Name = "cat" };
        _f.Lua.SetGlobal("a", a);
        _f.Run("a.Name = 'tom'; a.Legs = 3; a.Secret = 'psst'; Picker.Count = 5");
        // Secret has no getter for scripts, so its new value can be checked only on the C# object,
        // which the script changed directly.
        Assert.Equal(("tom", 3, "psst", 5), (a.Name, a.Legs, a.Secret, _count));
        Assert.Equal(new object?[] { 5L, "1.2" }, _f.Run("return Picker.Count, Picker.Version"));
    }

    [Fact]
    public void Enumerations_are_tables_of_integers_and_cross_as_integers()
    {
        // StageName is given the integer 2 and its delegate takes a Stage, so the name
        // "Downloading" shows that the integer was turned back into the enumeration.
        Assert.Equal(new object?[] { 2L, 0L, 3L, "Downloading" },
            _f.Run("return Stage.Downloading, Stage.Idle, Updater.UpdateStage.Gateway, Picker.StageName(Stage.Downloading)"));
        var u = new Updater();
        _f.Lua.SetGlobal("u", u);
        _f.Run("u.Current = Updater.UpdateStage.Gateway");
        Assert.Equal(Updater.UpdateStage.Gateway, u.Current);
        Assert.Equal(3L, _f.Run("return u.Current"));
    }

    [Fact]
    public void Nested_type_tables_live_under_the_outer_class_table_which_still_constructs()
    {
        // The sample bindings register Updater.UpdateStage before Updater, so this covers a class
        // that takes over an existing table and must still be callable.
        Assert.Equal(new object?[] { "table", 3L, true }, _f.Run(
            "return type(Updater.UpdateStage), Updater.UpdateStage.Gateway, getmetatable(Updater()) ~= nil"));
        // Nested after outer works as well.
        _f.Lua.Enum<Stage>("Dog.Stage");
        Assert.Equal(2L, _f.Run("return Dog.Stage.Downloading"));
        Assert.Equal("woof", _f.Run("return Dog('a'):Speak()"));
    }

    [Fact]
    public void Registering_a_class_twice_keeps_one_set_of_members()
    {
        // The constructor has already registered these classes, so this is the second registration
        // in the same state.
        SampleBindings.Register(_f.Lua);
        Assert.Equal("woof", _f.Run("return Dog('a'):Speak()"));
        Assert.Equal("a fetched b x1", _f.Run("return Dog('a'):Fetch('b', 1)"));
    }

    [Fact]
    public void Raw_functions_return_several_values()
    {
        Assert.Equal(new object?[] { true, 3L }, _f.Run("return Picker.Bind(1, nil, 'x')"));
    }

    [Fact]
    public void Bad_arguments_name_the_member_and_the_argument()
    {
        Assert.EndsWith("bad argument #1 to 'Picker.Twice' (number has no integer representation)", _f.Caught("return pcall(Picker.Twice, 1.5)"));
        Assert.EndsWith("bad argument #1 to 'Picker.Twice' (number expected, got string)", _f.Caught("return pcall(Picker.Twice, 'x')"));
        // In Lua 2^40 is a float and // 1 leaves it one. Its value is whole, so it passes the
        // integer check that stops 1.5 and fails on the Int32 range instead.
        Assert.EndsWith("bad argument #1 to 'Picker.Twice' (number 1099511627776 out of range for Int32)", _f.Caught("return pcall(Picker.Twice, 2^40 // 1)"));
        // The receiver counts as argument 1 and 'b' as argument 2, so the missing times is
        // argument 3.
        Assert.EndsWith("bad argument #3 to 'Dog.Fetch' (number expected, got nil)", _f.Caught("return pcall(function() return Dog('a'):Fetch('b') end)"));
    }

    [Fact]
    public void Calling_a_method_on_a_value_that_is_not_the_class_is_an_error()
    {
        // The dot fetches the function without calling it, which lets the script pass a receiver
        // of the wrong class by hand.
        Assert.EndsWith("bad argument #1 to 'Dog.Fetch' (Dog expected, got Animal)", _f.Caught("return pcall(Dog('a').Fetch, Animal('b'), 'x', 1)"));
        Assert.EndsWith("Dog.Fetch: the object is missing (nil or destroyed)", _f.Caught("return pcall(Dog('a').Fetch, nil, 'x', 1)"));
    }
}
