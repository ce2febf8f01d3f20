/*
 * Decides, from Roslyn symbols, which types and members belong in the generated engine tables. The
 * constructor looks up the marker types once, and the instance methods compare against them, while
 * the static ones need only the symbol they are given. Type tests walk base or containing types;
 * member filters look only at what the type itself declares, so inherited members need a walk up
 * the base types that EndsFieldWalk can stop. HeldStructs and HeldLists build on the filters:
 * MemberTypes gathers the member types and Unwrap opens arrays, lists and nullables.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Ashgrove.EngineGen;

/// <summary>The engine's types as the compilation sees them, and the rules for what a table holds.</summary>
internal sealed class EngineSymbols
{
    private readonly INamedTypeSymbol engineObject;
    /// <summary>
    /// These stay null when the compilation can't resolve the name. A null marker matches no real
    /// type, so a check such as IsComponent then answers false instead of throwing.
    /// </summary>
    private readonly INamedTypeSymbol? component;
    private readonly INamedTypeSymbol? behaviour;
    private readonly INamedTypeSymbol? serializeField;
    private readonly INamedTypeSymbol? nonSerialized;
    private readonly INamedTypeSymbol? serializable;
    private readonly INamedTypeSymbol? list;

    public EngineSymbols(Compilation compilation, INamedTypeSymbol engineObject)
    {
        this.engineObject = engineObject;
        component = compilation.GetTypeByMetadataName("Ashgrove.Engine.Component");
        behaviour = compilation.GetTypeByMetadataName("Ashgrove.Engine.Behaviour");
        serializeField = compilation.GetTypeByMetadataName("Ashgrove.Engine.SerializeFieldAttribute");
        nonSerialized = compilation.GetTypeByMetadataName("System.NonSerializedAttribute");
        serializable = compilation.GetTypeByMetadataName("System.SerializableAttribute");
        // The backtick and 1 are the metadata form of one type parameter, so this is the unbound
        // list definition that IsList compares with.
        list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
    }

    public bool IsEngineObject(INamedTypeSymbol type)
    {
        if (type.TypeKind != TypeKind.Class) return false;
        // The walk starts at the type itself, so the base object counts as an engine object too.
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
        {
            if (Same(t, engineObject)) return true;
        }
        return false;
    }

    public bool IsComponent(INamedTypeSymbol type)
    {
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
        {
            if (Same(t, component)) return true;
        }
        return false;
    }

    /// <summary>
    /// GetAttributes gives only attributes written on the type itself, so a class deriving from a
    /// serializable one needs its own. Enums, interfaces and delegates fail the kind test.
    /// </summary>
    public bool IsSerializable(INamedTypeSymbol type)
        => type.TypeKind is TypeKind.Class or TypeKind.Struct && type.GetAttributes().Any(a => Same(a.AttributeClass, serializable));

    /// <summary>Not generic, not static, and not inside a generic type: a table can name it.</summary>
    public static bool IsPlain(INamedTypeSymbol type)
    {
        if (type.IsStatic || type.TypeKind is not (TypeKind.Class or TypeKind.Struct)) return false;
        // Containing types count because a nested type shares their type parameters: Inner inside
        // a generic Outer can't be named without choosing an argument for Outer.
        for (var t = type; t != null; t = t.ContainingType)
        {
            if (t.IsGenericType) return false;
        }
        return true;
    }

    /// <summary>Nameable from a class at namespace level of the same assembly.</summary>
    public static bool IsReachable(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol a:
                return IsReachable(a.ElementType);
            case ITypeParameterSymbol:
                return false;
            case INamedTypeSymbol n:
                // Each enclosing type must be accessible as well: a public class nested in a
                // private one is still out of reach.
                for (var t = n; t != null; t = t.ContainingType)
                {
                    // ProtectedAndInternal is C#'s private protected. Protected internal passes,
                    // since its internal half admits the whole assembly.
                    if (t.DeclaredAccessibility is Accessibility.Private or Accessibility.Protected or Accessibility.ProtectedAndInternal) return false;
                    foreach (var arg in t.TypeArguments)
                    {
                        // A constructed type is only as nameable as its arguments: a list of a
                        // private nested struct fails here although the list itself is public.
                        if (!IsReachable(arg)) return false;
                    }
                }
                return true;
            default:
                return true;
        }
    }

    public static bool IsOpen(Accessibility a) => a is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;

    /// <summary>Where the serialized-field walk stops: the engine's own bookkeeping classes.</summary>
    public bool EndsFieldWalk(ITypeSymbol t) => Same(t, component) || Same(t, behaviour) || Same(t, engineObject) || t.SpecialType == SpecialType.System_Object;

    /// <summary>Content fields: public or [SerializeField], not readonly, [NonSerialized], made by the compiler or delegates.</summary>
    public IEnumerable<IFieldSymbol> ContentFields(INamedTypeSymbol type)
    {
        foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
        {
            // AssociatedSymbol is set on the backing field of an auto-property, so such a field is
            // left out even when it carries the serialize attribute; the property can still come
            // through DocumentProperties.
            if (f.IsStatic || f.IsConst || f.IsReadOnly || f.IsImplicitlyDeclared || f.AssociatedSymbol != null) continue;
            // Tested before access, so the non-serialized mark wins over both public access and
            // the serialize attribute.
            if (HasAttribute(f, nonSerialized)) continue;
            if (f.DeclaredAccessibility != Accessibility.Public && !HasAttribute(f, serializeField)) continue;
            if (f.Type.TypeKind == TypeKind.Delegate) continue;
            yield return f;
        }
    }

    /// <summary>Public settable properties a document may set: no indexers, no delegates.</summary>
    public IEnumerable<IPropertySymbol> DocumentProperties(INamedTypeSymbol type)
    {
        foreach (var p in type.GetMembers().OfType<IPropertySymbol>())
        {
            if (p.IsStatic || p.IsIndexer || p.DeclaredAccessibility != Accessibility.Public || p.ExplicitInterfaceImplementations.Length != 0) continue;
            // A get-only property has a null SetMethod and fails the pattern, as does one with a
            // private setter. An init accessor is also a SetMethod, so it passes when public.
            if (p.SetMethod is not { DeclaredAccessibility: Accessibility.Public }) continue;
            if (p.Type.TypeKind == TypeKind.Delegate) continue;
            yield return p;
        }
    }

    /// <summary>Writable float fields and properties of any access, which animation clips drive.</summary>
    public static IEnumerable<ISymbol> Floats(INamedTypeSymbol type)
    {
        foreach (var m in type.GetMembers())
        {
            // Skipping compiler-made members keeps an auto-property from appearing twice, once as
            // itself and once as its backing field.
            if (m.IsStatic || m.IsImplicitlyDeclared) continue;
            if (m is IPropertySymbol { IsIndexer: false, SetMethod: not null } p && p.ExplicitInterfaceImplementations.Length == 0 && p.Type.SpecialType == SpecialType.System_Single) yield return p;
            else if (m is IFieldSymbol { IsReadOnly: false, IsConst: false, AssociatedSymbol: null } f && f.Type.SpecialType == SpecialType.System_Single) yield return f;
        }
    }

    /// <summary>Instance methods SendMessage can reach: ordinary, not generic, at most one plain parameter.</summary>
    public static IEnumerable<IMethodSymbol> Messages(INamedTypeSymbol type)
    {
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            // Ordinary leaves out constructors, property and event accessors, operators and
            // explicit interface implementations.
            if (m.IsStatic || m.MethodKind != MethodKind.Ordinary || m.IsGenericMethod || m.Parameters.Length > 1) continue;
            if (m.Parameters.Any(p => p.RefKind != RefKind.None) || m.ReturnsByRef || m.ReturnsByRefReadonly) continue;
            yield return m;
        }
    }

    /// <summary>The struct types (and list types) that a type's serialized members hold.</summary>
    public IEnumerable<INamedTypeSymbol> HeldStructs(INamedTypeSymbol type)
    {
        foreach (var t in MemberTypes(type))
        {
            foreach (var inner in Unwrap(t))
            {
                // Built-in types such as int are structs to Roslyn too; their SpecialType rules
                // them out. A nullable is dropped but its inner struct is still returned, because
                // Unwrap yields both. Lists are looked through, not returned, and a struct held by
                // two members comes out twice.
                if (inner is INamedTypeSymbol { TypeKind: TypeKind.Struct } s && s.SpecialType == SpecialType.None && !IsNullable(s)) yield return s;
            }
        }
    }

    /// <summary>The List&lt;E&gt; types a type's serialized members hold, at any depth.</summary>
    public IEnumerable<INamedTypeSymbol> HeldLists(INamedTypeSymbol type)
    {
        foreach (var t in MemberTypes(type))
        {
            foreach (var inner in Unwrap(t))
            {
                // A list of lists of int gives two results, the outer list first and then the list
                // of int. Repeats are not removed.
                if (inner is INamedTypeSymbol n && IsList(n)) yield return n;
            }
        }
    }

    /// <summary>
    /// Comparing the original definition makes any constructed list match, whatever its element; a
    /// class derived from the list does not.
    /// </summary>
    public bool IsList(ITypeSymbol t) => t is INamedTypeSymbol n && n.IsGenericType && Same(n.OriginalDefinition, list);

    private IEnumerable<ITypeSymbol> MemberTypes(INamedTypeSymbol type)
    {
        foreach (var f in ContentFields(type)) yield return f.Type;
        foreach (var p in DocumentProperties(type)) yield return p.Type;
    }

    private IEnumerable<ITypeSymbol> Unwrap(ITypeSymbol t)
    {
        // The outer type comes before what it holds: an array of nullable int yields the array,
        // then the nullable, then int. Other generics, such as a dictionary, yield only
        // themselves.
        yield return t;
        if (t is IArrayTypeSymbol a)
        {
            foreach (var e in Unwrap(a.ElementType)) yield return e;
        }
        else if (t is INamedTypeSymbol n && (IsList(n) || IsNullable(n)))
        {
            // Both the list and the nullable have exactly one type argument, so index 0 is
            // present.
            foreach (var e in Unwrap(n.TypeArguments[0])) yield return e;
        }
    }

    private static bool IsNullable(INamedTypeSymbol t) => t.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T;

    /// <summary>
    /// The null test makes an unresolved attribute match nothing; without it, an attribute whose
    /// class is also null would compare equal.
    /// </summary>
    private static bool HasAttribute(ISymbol s, INamedTypeSymbol? attribute)
        => attribute != null && s.GetAttributes().Any(a => Same(a.AttributeClass, attribute));

    /// <summary>
    /// The default comparer ignores nullable reference annotations, so the same type with and
    /// without a question mark is equal.
    /// </summary>
    private static bool Same(ISymbol? a, ISymbol? b) => SymbolEqualityComparer.Default.Equals(a, b);
}
