/*
 * Compares the registered type tables in EngineTypes with what reflection reports. One test looks
 * for types that have no table, assembly by assembly; the other walks the registered tables and
 * checks fields, properties, floats, messages and factory. The Reflected helpers state the rules
 * for which members belong in a table, and Describe turns both sides into text so that a mismatch
 * reads clearly. A change to those rules has to be made in these helpers as well.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Tests.Tables;

/// <summary>
/// The generated tables hold what reflection finds: the same members in the same order, for
/// every registered type, and every engine object of the engine and of this assembly has one.
/// </summary>
public sealed class EngineTablesTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a table is expected to list what its own type
    /// declares, at any visibility.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<string> Assemblies => new() { typeof(EngineObject).Assembly.GetName().Name!, typeof(EngineTablesTests).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryEngineObjectAndSerializableTypeHasATable(string assembly)
    {
        // Runs the test module's initializer if it has not run yet, so that whatever it registers
        // is in place before Find is called.
        RuntimeHelpers.RunModuleConstructor(typeof(EngineTablesTests).Module.ModuleHandle);
        var a = AppDomain.CurrentDomain.GetAssemblies().Single(x => x.GetName().Name == assembly);
        // Open generics, compiler-generated types and static classes (abstract and sealed at once)
        // are skipped. What remains counts if it is an engine object, or carries Serializable
        // itself and is no enum, delegate or exception.
        var missing = a.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && (!t.IsAbstract || !t.IsSealed)
                && (typeof(EngineObject).IsAssignableFrom(t) || (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsEnum && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Exception).IsAssignableFrom(t))))
            .Where(t => EngineTypes.Find(t) == null)
            .Select(t => t.FullName);
        Assert.Empty(missing);
    }

    [Fact]
    public void TablesMatchReflection()
    {
        var infos = EngineTypes.All();
        Assert.NotEmpty(infos);
        foreach (var info in infos)
        {
            var t = info.Type;
            // Sequences are compared element by element, so the order of declaration matters here
            // as well as the names and types.
            Assert.Equal(Describe(ReflectedFields(t)), Describe(info.Fields), StringComparer.Ordinal);
            Assert.Equal(Describe(ReflectedProperties(t)), Describe(info.Properties), StringComparer.Ordinal);
            // Both sides are sorted by ordinal name, so unlike fields and properties the order of
            // floats is not checked.
            Assert.Equal(ReflectedFloats(t), info.Floats.Select(f => (f.IsProperty ? "property " : "field ") + f.Name).Order(StringComparer.Ordinal));
            // A type that is not a Component is expected to have an empty message list.
            var messages = typeof(Component).IsAssignableFrom(t) ? ReflectedMessages(t) : [];
            Assert.Equal(messages, info.Messages.Select(m => $"{t.Name}.{m.Name}({m.Parameter?.Name})"));
            // Value types can be made without a constructor. An engine object may have a
            // parameterless constructor of any visibility, while another class needs a public one;
            // abstract classes are expected to have no factory.
            bool makeable = t.IsValueType || (!t.IsAbstract && (typeof(EngineObject).IsAssignableFrom(t)
                ? t.GetConstructor(Declared, Type.EmptyTypes) != null
                : t.GetConstructor(Type.EmptyTypes) != null));
            Assert.True(makeable == (info.Create != null), $"{t.FullName}: factory expected {makeable}");
            // IsType demands the exact type, so a factory that returns a subclass fails.
            if (info.Create != null) Assert.IsType(t, info.Create());
        }
    }

    private static IEnumerable<string> Describe(IEnumerable<(string Name, Type Type)> members) => members.Select(m => $"{m.Name}: {m.Type}");

    private static IEnumerable<string> Describe(IEnumerable<EngineMember> members) => members.Select(m => $"{m.Name}: {m.Type}");

    /// <summary>
    /// A private field counts when it carries SerializeField; readonly fields, delegates and
    /// auto-property backing fields do not count.
    /// </summary>
    private static IEnumerable<(string, Type)> ReflectedFields(Type t) => t.GetFields(Declared)
        .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
        .Where(f => (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
        .Select(f => (f.Name, f.FieldType));

    /// <summary>
    /// The setter must be public, but the getter need not be.
    /// </summary>
    private static IEnumerable<(string, Type)> ReflectedProperties(Type t) => t.GetProperties(Declared)
        .Where(p => p.GetMethod?.IsPublic == true || p.SetMethod?.IsPublic == true)
        .Where(p => p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && !typeof(Delegate).IsAssignableFrom(p.PropertyType))
        .Select(p => (p.Name, p.PropertyType));

    /// <summary>
    /// Wider than the two lists above: private float fields and properties with a private setter
    /// count too. A dot in the name marks an explicit interface implementation, which is left out.
    /// </summary>
    private static IEnumerable<string> ReflectedFloats(Type t) => t.GetProperties(Declared)
        .Where(p => p.PropertyType == typeof(float) && p.SetMethod != null && p.GetIndexParameters().Length == 0 && !p.Name.Contains('.'))
        .Select(p => "property " + p.Name)
        .Concat(t.GetFields(Declared).Where(f => f.FieldType == typeof(float) && !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute))).Select(f => "field " + f.Name))
        .Order(StringComparer.Ordinal);

    // What SendMessage found by reflection: methods of at most one plain parameter, accessors,
    // operators, explicit interface methods and the compiler's lambdas left out, as a message cannot name them.
    private static IEnumerable<string> ReflectedMessages(Type t) => t.GetMethods(Declared)
        .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && !m.Name.Contains('.') && !m.Name.Contains('<') && m.GetParameters().Length <= 1)
        .Where(m => m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer && !p.ParameterType.IsByRefLike) && !m.ReturnType.IsByRef && !m.ReturnType.IsByRefLike)
        .Select(m => $"{t.Name}.{m.Name}({m.GetParameters().FirstOrDefault()?.ParameterType.Name})");
}
