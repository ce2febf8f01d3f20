/*
 * Generates one source file of engine tables for the assembly being compiled. Emit runs on the
 * whole compilation: it collects the assembly's own engine objects and serializable types, extends
 * that list with the structs they hold, then passes each type to a TableWriter and adds the
 * finished text. EngineSymbols makes the decisions about types, and the seen set keeps each type
 * in the list once.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Ashgrove.EngineGen;

/// <summary>
/// Finds the engine objects (everything deriving from the engine's base object), the
/// [Serializable] types and the structs their serialized members hold, and writes their tables.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class EngineTableGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor Hidden = new(
        "ASHG001",
        "Engine type hidden from its tables",
        "{0} is private or protected: make it internal (or public) so that its engine table can be written",
        "Ashgrove.EngineGen",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The input is the entire compilation, so Emit runs again whenever the compilation
        // changes.
        context.RegisterSourceOutput(context.CompilationProvider, Emit);
    }

    private static void Emit(SourceProductionContext context, Compilation compilation)
    {
        var engineObject = compilation.GetTypeByMetadataName("Ashgrove.Engine.EngineObject");
        // Without the engine's base object in the compilation there is nothing to describe, so no
        // source is added.
        if (engineObject == null) return;
        var symbols = new EngineSymbols(compilation, engineObject);
        var found = new List<INamedTypeSymbol>();
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        // Starts from this assembly's namespace rather than the compilation's merged one, so types
        // from references are not visited.
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            if (!symbols.IsEngineObject(type) && !symbols.IsSerializable(type)) continue;
            if (!EngineSymbols.IsPlain(type)) continue;
            if (!EngineSymbols.IsReachable(type))
            {
                // Reported as an error, yet the loop goes on, so one build lists every hidden
                // type. Generic and static types were dropped silently before this point.
                context.ReportDiagnostic(Diagnostic.Create(Hidden, type.Locations.FirstOrDefault(), type.ToDisplayString()));
                continue;
            }
            if (seen.Add(type)) found.Add(type);
        }
        // Structs that serialized members hold are read from documents member by member too.
        for (int i = 0; i < found.Count; i++)
        {
            // The list grows while it is being walked, which is why the loop uses an index; a
            // foreach over it would throw. If A holds B and B holds C, B is appended and later
            // visited, which appends C.
            foreach (var held in symbols.HeldStructs(found[i]))
            {
                // The seen test comes last, so only accepted structs are recorded. A struct that
                // fails an earlier test is skipped without a diagnostic.
                if (SymbolEqualityComparer.Default.Equals(held.ContainingAssembly, compilation.Assembly) && EngineSymbols.IsPlain(held) && EngineSymbols.IsReachable(held) && seen.Add(held))
                    found.Add(held);
            }
        }
        if (found.Count == 0) return;
        var writer = new TableWriter(symbols);
        foreach (var type in found) writer.Add(type);
        context.AddSource("EngineTables.g.cs", SourceText.From(writer.Finish(compilation.AssemblyName ?? "Assembly"), Encoding.UTF8));
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol child)
            {
                foreach (var t in AllTypes(child)) yield return t;
            }
            else if (member is INamedTypeSymbol type)
            {
                // Namespaces list only their top-level types, so nested ones are reached through
                // WithNested, at any depth and after their container.
                foreach (var t in WithNested(type)) yield return t;
            }
        }
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
        {
            foreach (var t in WithNested(nested)) yield return t;
        }
    }
}
