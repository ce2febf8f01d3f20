/*
 * Serves scenes to the engine from "*.scene" files directly inside one folder under the built-in
 * root. HasScene and BuildScene both look names up in a map from Scenes(), which rescans when the
 * folder path or its write time changes. The scene document is read and parsed anew on each build,
 * with the built-in resources resolving the assets it refers to.
 */
using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// Scenes built into the application: "Scenes/{name}.scene" in the built-in resources folder.
/// Names are case-sensitive, whatever the file system does.
/// </summary>
internal sealed class BuiltinSceneProvider : ISceneProvider
{
    public const string Folder = "Scenes";

    private readonly BuiltinResources resources;
    private Dictionary<string, string>? scenes;
    private string? scannedFolder;
    private DateTime scannedAt;

    public BuiltinSceneProvider(BuiltinResources resources) => this.resources = resources;

    public bool HasScene(string name) => !string.IsNullOrEmpty(name) && Scenes().ContainsKey(name);

    public void BuildScene(string name)
    {
        // Throws KeyNotFoundException for an unknown name, so callers check HasScene first.
        var file = Scenes()[name];
        var doc = ObjectDocument.Parse(File.ReadAllBytes(file), $"{Folder}/{Path.GetFileName(file)}");
        DocumentBuilder.BuildScene(doc, resources);
    }

    private Dictionary<string, string> Scenes()
    {
        var folder = Path.Combine(resources.Root, Folder);
        // A missing folder gets a fixed stamp, so its empty map is cached too, until the folder
        // appears.
        var stamp = Directory.Exists(folder) ? Directory.GetLastWriteTimeUtc(folder) : DateTime.MinValue;
        if (scenes != null && scannedFolder == folder && scannedAt == stamp) return scenes;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*.scene", SearchOption.TopDirectoryOnly)) map.TryAdd(Path.GetFileNameWithoutExtension(f), f);
        }
        scenes = map;
        scannedFolder = folder;
        scannedAt = stamp;
        return map;
    }
}
