/*
 * Builds manifest entries, whole manifests and their JSON from short calls, so that a test spells
 * out only the values it cares about. Json goes through Info, so the text and the object form of
 * the same arguments agree.
 */
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Tests.Resource;

/// <summary>Builds small manifests for tests.</summary>
internal static class ManifestText
{
    /// <summary>
    /// Default parameter values must be constants, so null stands for "none given" and becomes an
    /// empty array here.
    /// </summary>
    public static XFat.Pack Pack(string name, uint checksum, XFat.Location location = XFat.Location.Streaming, string[]? files = null, string[]? dependencies = null) =>
        new() { name = name, checksum = checksum, location = location, files = files ?? [], dependencies = dependencies ?? [] };

    public static XFat.File File(string name, uint checksum, XFat.Location location = XFat.Location.Streaming) =>
        new() { name = name, checksum = checksum, location = location };

    public static XFat.Scene Scene(string name, string bundle, uint checksum = 1) =>
        new() { name = name, bundle = bundle, checksum = checksum, location = XFat.Location.Streaming };

    /// <summary>
    /// The spreads make new collections but keep the same entry objects, so a caller can still
    /// compare entries by reference or change them afterwards.
    /// </summary>
    public static XFat.XFatInfo Info(XFat.Pack[]? packs = null, XFat.File[]? files = null, XFat.Scene[]? scenes = null) =>
        new() { packs = [.. packs ?? []], files = [.. files ?? []], scenes = [.. scenes ?? []] };

    public static string Json(XFat.Pack[]? packs = null, XFat.File[]? files = null, XFat.Scene[]? scenes = null) =>
        Info(packs, files, scenes).ToJson();
}
