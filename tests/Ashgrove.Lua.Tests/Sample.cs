/*
 * Sample types and the bindings that expose them to Lua, used by several test classes. Register
 * binds them all to one state: Animal and Dog for inheritance and access rights, Stage and the
 * nested UpdateStage for enumerations, and Color for a value type with fields and an operator. The
 * tests assert the default values and return strings literally, so changing one here breaks them.
 */
using System.Numerics;

namespace Ashgrove.Lua.Tests;

// Small classes bound by the tests, the way game code binds its own.

public class Animal
{
    public string Name { get; set; } = "";
    public int Legs { get; set; } = 4;
    public int Id { get; } = 7;
    public string? Secret { get; set; }
    public bool Destroyed { get; set; }
    public virtual string Speak() => "...";
    public string Describe() => $"{Name} with {Legs} legs";
}

public sealed class Dog : Animal
{
    public override string Speak() => "woof";
    public string Fetch(string what, int times) => $"{Name} fetched {what} x{times}";
}

/// <summary>Derived from a registered class but not registered itself.</summary>
public sealed class Puppy : Animal
{
}

public enum Stage
{
    Idle = 0,
    Checking = 1,
    Downloading = 2,
}

public class Updater
{
    public enum UpdateStage
    {
        None = 0,
        /// <summary>
        /// The gap after 0 matters: a binding that numbered members by position would give 1, and
        /// the tests expect 3.
        /// </summary>
        Gateway = 3,
    }

    public UpdateStage Current { get; set; }
}

public struct Color
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }
}

public delegate int Scorer(string name, int bonus);

public static class SampleBindings
{
    /// <summary>
    /// May be called again on the same state; one test relies on this.
    /// </summary>
    public static void Register(LuaState lua)
    {
        // Brings in the numeric types such as Vector3, which are not bound below.
        LuaNumerics.Register(lua);

        lua.Class<Animal>("Animal")
            .Constructor(() => new Animal())
            .Constructor((string name) => new Animal { Name = name })
            .Method("Speak", (Animal a) => a.Speak())
            .Method("Describe", (Animal a) => a.Describe())
            .Property("Name", a => a.Name, (a, v) => a.Name = v)
            .Property("Legs", a => a.Legs, (a, v) => a.Legs = v)
            .Property("Id", a => a.Id)
            .WriteOnly("Secret", (Animal a, string v) => a.Secret = v);

        // Name, Legs, Id and Describe come through Base. The constructor is Dog's own and takes a
        // name.
        lua.Class<Dog>("Dog")
            .Base<Animal>()
            .Constructor((string name) => new Dog { Name = name })
            .Method("Speak", (Dog d) => d.Speak())
            .Method("Fetch", (Dog d, string what, int times) => d.Fetch(what, times));

        lua.Enum<Stage>("Stage");
        // The nested type first: the outer class then adopts the table made for it.
        lua.Enum<Updater.UpdateStage>("Updater.UpdateStage");
        lua.Class<Updater>("Updater")
            .Constructor(() => new Updater())
            .Property("Current", u => u.Current, (u, v) => u.Current = v);

        // The setters take the colour by ref, so a write changes the stored value and not a copy
        // of the struct.
        lua.Class<Color>("Color")
            .Constructor((float r, float g, float b, float a) => new Color(r, g, b, a))
            .Field("r", c => c.r, (ref Color c, float v) => c.r = v)
            .Field("g", c => c.g, (ref Color c, float v) => c.g = v)
            .Field("b", c => c.b, (ref Color c, float v) => c.b = v)
            .Field("a", c => c.a, (ref Color c, float v) => c.a = v)
            .Operator(LuaMetaMethod.Mul, (Color c, float k) => new Color(c.r * k, c.g * k, c.b * k, c.a * k));
    }

    public static Vector3 Up => Vector3.UnitY;
}
