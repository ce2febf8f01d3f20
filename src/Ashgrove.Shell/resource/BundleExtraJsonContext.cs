using System.Text.Json.Serialization;

namespace Ashgrove.Shell.Resource;

/// <summary>Serialization code for the policy records, made at compile time (public fields by name, indented).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(BundleExtraCacheInfo))]
[JsonSerializable(typeof(BundleExtraPackageInfo))]
internal sealed partial class BundleExtraJsonContext : JsonSerializerContext;
