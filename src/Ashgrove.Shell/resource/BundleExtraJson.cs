using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ashgrove.Shell.Resource;

/// <summary>The JSON text form of the content build's policy records (public fields by name, indented).</summary>
internal static class BundleExtraJson
{
    public static T Read<T>(string text, JsonTypeInfo<T> type) where T : new() =>
        string.IsNullOrWhiteSpace(text) ? new T() : JsonSerializer.Deserialize(text, type) ?? new T();

    public static string Write<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);
}
