/*
 * Builds a small published release on disk and starts servers on it for the tests. The constructor
 * writes gateway.json, version.json and the content files, and keeps the manifest and pack bytes
 * for comparison. WriteVersion and AddContent can change the folder later, also while a server
 * runs. StartAsync hands the server to the caller, who must dispose it before this folder.
 */
using System.Text;

namespace Ashgrove.UpdateServer.Tests;

/// <summary>A releases folder in a temporary directory, laid out as the content build publishes it.</summary>
internal sealed class TestReleases : IDisposable
{
    /// <summary>
    /// The profile is a string with JSON inside, hence the escaped quotes.
    /// </summary>
    public const string GatewayJson =
        """{"client_ver":"10203","update_url":"https://store.example/app","profile":"{\"res_url\":\"\",\"notice\":\"hi\"}"}""";

    /// <summary>
    /// The number after "fat." must equal FatChecksumGroup in WriteVersion, since clients build
    /// this path from it.
    /// </summary>
    public const string ManifestPath = "rv2/android/fat.3141592653";
    /// <summary>
    /// Name and checksum repeat the entry in the manifest, whose size of 3 is the length of "abc".
    /// </summary>
    public const string FilePath = "rv2/android/files/3f2a0c0b9d8e7f6a5b4c3d2e1f0a9b8c.123456";
    public const string PackPath = "rv2/android/bundle/ui/main.ab.4000000000";
    public const string InnerManifestPath = "cn/android/fat";

    public TestReleases(string? resRootPublish = "")
    {
        // A new name per instance keeps test classes that run in parallel apart.
        Folder = Path.Combine(Path.GetTempPath(), "ashgrove-releases-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "gateway.json"), GatewayJson);
        WriteVersion(resRootPublish);
        Manifest = Encoding.UTF8.GetBytes("""{"packs":[],"files":[{"checksum":123456,"name":"3f2a0c0b9d8e7f6a5b4c3d2e1f0a9b8c","location":1,"cacheType":0,"compressionType":0,"size":3}],"scenes":[]}""");
        AddContent(ManifestPath, Manifest);
        AddContent(InnerManifestPath, Encoding.UTF8.GetBytes("""{"packs":[],"files":[],"scenes":[]}"""));
        AddContent(FilePath, "abc"u8.ToArray());
        // Larger than one write chunk and holding every byte value, so that slicing and byte
        // changes are seen wherever they happen.
        Pack = Enumerable.Range(0, 150_000).Select(i => (byte)(i * 7 + i / 256)).ToArray();
        AddContent(PackPath, Pack);
    }

    public string Folder { get; }

    public byte[] Manifest { get; }

    /// <summary>
    /// Byte i is i * 7 + i / 256, cut to 8 bits. Position 0 holds 0 and position 256 holds 1, so a
    /// slice shifted by 256 is noticed.
    /// </summary>
    public byte[] Pack { get; }

    /// <summary>
    /// Null leaves the key out, while an empty string writes it empty. The value goes into the JSON
    /// unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    public void WriteVersion(string? resRootPublish)
    {
        var root = resRootPublish == null ? "" : $"\"ResRootPublish\":\"{resRootPublish}\",";
        File.WriteAllText(Path.Combine(Folder, "version.json"),
            "{\"MainVersion\":1,\"SubVersion\":305,\"FatChecksumGroup\":3141592653," + root
            + "\"area\":\"\",\"ResRoot\":\"r\",\"ResRootPublishOVS\":\"\",\"ApkUrl\":\"a\",\"IpaUrl\":\"\",\"versionJson\":\"\"}");
    }

    public void AddContent(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Folder, "content", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public async Task<UpdateServerHost> StartAsync(Action<UpdateServerOptions>? configure = null)
    {
        var options = new UpdateServerOptions { ReleasesFolder = Folder };
        // Runs before the start, so a test can set the host, content base or faults in time.
        configure?.Invoke(options);
        var host = new UpdateServerHost();
        await host.StartAsync(options);
        return host;
    }

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted because of an IOException is left behind and does
            // not fail the test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
