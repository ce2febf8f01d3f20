namespace Ashgrove.ContentBuild;

/// <summary>A Lua script under scripts/, with the module path it is required by and its manifest name.</summary>
internal sealed record ScriptSource(SourceFile File, string ModulePath, string ManifestName);
