using System.Text.Json.Serialization;

namespace Ashgrove.Shell.Shell;

/// <summary>Serialization code for the version service's answer, made at compile time (public fields by name).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig.VersionInfo))]
internal sealed partial class VersionJsonContext : JsonSerializerContext;
