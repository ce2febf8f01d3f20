/*
 * Checks that a C# object keeps one identity in Lua for as long as scripts hold it, and how it
 * appears once it is destroyed or dropped. Tests push `Dog` objects as globals, then compare them
 * in scripts with `rawequal` or read them back with `GetGlobal`. Releasing an object takes two
 * steps: the script drops its reference, then a Lua collection frees the userdata.
 */
using System.Runtime.CompilerServices;

namespace Ashgrove.Lua.Tests;

public class ObjectIdentityTests : IDisposable
{
    private readonly LuaFixture _f = new();

    public ObjectIdentityTests()
    {
        SampleBindings.Register(_f.Lua);
        // Makes the `Destroyed` flag decide whether an `Animal` counts as missing; the last test
        // depends on it.
        _f.Lua.SetAliveCheck<Animal>(a => !a.Destroyed);
        _f.Lua.StaticClass(typeof(Kennel), "Kennel")
            .Static("Same", (Animal a) => a)
            .Static("IsNull", (Animal? a) => a is null);
    }

    /// <summary>
    /// A static class cannot be a type argument, so it is registered through `typeof`.
    /// </summary>
    private static class Kennel
    {
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_same_object_gives_the_same_userdata_and_comes_back_as_itself()
    {
        var dog = new Dog { Name = "rex" };
        _f.Lua.SetGlobal("a", dog);
        _f.Lua.SetGlobal("b", dog);
        Assert.Equal(new object?[] { true, true }, _f.Run("return rawequal(a, b), rawequal(Kennel.Same(a), a)"));
        Assert.Same(dog, _f.Lua.GetGlobal<Dog>("a"));
        Assert.Same(dog, _f.Lua.GetGlobal<Animal>("b"));
        // A second dog with the same name is a different object: identity counts, not equal
        // contents.
        Assert.Equal(false, _f.Run("return rawequal(a, Dog('rex'))"));
    }

    [Fact]
    public void A_userdata_scripts_dropped_releases_its_object_and_a_new_one_keeps_identity_again()
    {
        var dog = new Dog();
        _f.Lua.SetGlobal("a", dog);
        Assert.Equal(1, _f.Lua.LiveObjectCount);
        _f.Run("a = nil");
        _f.Lua.CollectGarbage();
        // The count falls only after the collection has freed the userdata; clearing the global is
        // not enough.
        Assert.Equal(0, _f.Lua.LiveObjectCount);

        _f.Lua.SetGlobal("a", dog);
        _f.Lua.SetGlobal("b", dog);
        Assert.Equal(true, _f.Run("return rawequal(a, b)"));
    }

    [Fact]
    public void The_object_is_not_kept_alive_by_scripts_once_they_drop_it()
    {
        // The Lua collection must come before the .NET one, since the state keeps the object
        // reachable until its userdata is gone.
        WeakReference weak = PushAndForget();
        _f.Run("a = nil");
        _f.Lua.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local in the calling test can keep the dog alive during
    /// `GC.Collect`.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PushAndForget()
    {
        var dog = new Dog();
        _f.Lua.SetGlobal("a", dog);
        return new WeakReference(dog);
    }

    [Fact]
    public void A_destroyed_object_reads_as_missing()
    {
        var dog = new Dog { Name = "gone" };
        _f.Lua.SetGlobal("held", dog);
        dog.Destroyed = true;

        // Pushed again it is nil; the userdata scripts still hold reads back as null.
        _f.Lua.SetGlobal("fresh", dog);
        Assert.Equal(new object?[] { true, true }, _f.Run("return fresh == nil, Kennel.IsNull(held)"));
        Assert.Null(_f.Lua.GetGlobal<Dog>("held"));
        // The script's userdata is not nil, so the call reaches the binding, which refuses it with
        // the member's name.
        Assert.EndsWith("Dog.Speak: the object is missing (nil or destroyed)", _f.Caught("return pcall(function() return held:Speak() end)"));
        Assert.EndsWith("Animal.Name: the object is missing (nil or destroyed)", _f.Caught("return pcall(function() return held.Name end)"));
    }
}
