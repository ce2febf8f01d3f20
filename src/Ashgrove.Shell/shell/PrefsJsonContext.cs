using System.Text.Json.Serialization;

namespace Ashgrove.Shell.Shell;

/// <summary>Serialization code for the preferences file, made at compile time (written indented).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GamePrefs.PrefsData))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext;
