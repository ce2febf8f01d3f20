using System.Text.Json;

namespace Ashgrove.Shell.Resource;

/// <summary>The JSON text form of the content build's policy records (public fields by name, indented).</summary>
internal static class BundleExtraJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    public static T Read<T>(string text) where T : new() =>
        string.IsNullOrWhiteSpace(text) ? new T() : JsonSerializer.Deserialize<T>(text, Options) ?? new T();

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
