namespace Ashgrove.Engine;

/// <summary>Why the engine's members found by name or from an object are there in a trimmed build.</summary>
internal static class KeptMembers
{
    // The native publish roots the program's own assemblies whole (TrimmerRootAssembly in
    // Ashgrove.Desktop.csproj): every type, field, property, method and constructor of them stays.
    public const string Rooted = "the program's own assemblies are rooted whole in the native publish, so the types and members looked up here are all kept";
}
