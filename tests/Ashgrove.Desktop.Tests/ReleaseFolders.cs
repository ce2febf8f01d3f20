/*
 * Gives tests the same releases from two servers, so their answers can be compared request by
 * request. The constructor writes both folders first and only then starts the four services on
 * them; Dispose stops the services and then deletes the files.
 */
using System.Text;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Two small releases folders, a good one and one whose gateway files are broken, each served by
/// the program's own release service and by the update service, side by side.
/// </summary>
public sealed class ReleaseFolders : IDisposable
{
    /// <summary>
    /// Serves both as the request target and, without its leading slash, as the path below the good
    /// folder.
    /// </summary>
    public const string FileTarget = "/content/rv2/windows/bundle/ui/main.ab.4000000000";
    /// <summary>
    /// Placed once inside the served folder and once beside it, so a test can look for this text in
    /// an answer.
    /// </summary>
    public const string Secret = "not for clients";

    private readonly List<IDisposable> owned_ = [];

    public ReleaseFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "ashgrove-releases-" + Guid.NewGuid().ToString("N"));
        Good = Path.Combine(Root, "good");
        Broken = Path.Combine(Root, "broken");
        // Written with its own spacing and a non-ASCII member: the fetch answer passes it on as written.
        Write(Good, "gateway.json", "\n  { \"client_ver\": \"22229\", \"update_url\": \"https://store.example/ashgrove\",\n    \"profile\": \"{\\\"res_url\\\":\\\"\\\"}\", \"note\": \"grüße\" }\n");
        // The checksum 3141592653 is above int.MaxValue (2147483647), so reading it as an int
        // would fail.
        Write(Good, "version.json", "{\"MainVersion\":2,\"SubVersion\":2230,\"FatChecksumGroup\":3141592653,\"ResRootPublish\":\"\",\"area\":\"\",\"ApkUrl\":\"\"}");
        Write(Good, "secret.txt", Secret);
        Write(Root, "outside.txt", Secret);
        // The cast keeps the low eight bits: index 37 gives 259, stored as 3. The pattern repeats
        // every 256 bytes.
        FileBytes = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Good, FileTarget.TrimStart('/')))!);
        File.WriteAllBytes(Path.Combine(Good, FileTarget.TrimStart('/')), FileBytes);
        // Two kinds of broken: JSON that stops midway, and valid JSON that is an array instead of
        // an object.
        Write(Broken, "gateway.json", "{\"client_ver\": ");
        Write(Broken, "version.json", "[1, 2]");

        Own = Keep(ReleaseServer.Start(Good));
        OwnBroken = Keep(ReleaseServer.Start(Broken));
        Theirs = Keep(new UpdateServerProcess(Good));
        TheirsBroken = Keep(new UpdateServerProcess(Broken));
    }

    public string Root { get; }

    public string Good { get; }

    public string Broken { get; }

    public byte[] FileBytes { get; }

    public ReleaseServer Own { get; }

    public ReleaseServer OwnBroken { get; }

    public UpdateServerProcess Theirs { get; }

    public UpdateServerProcess TheirsBroken { get; }

    private T Keep<T>(T item)
        where T : IDisposable
    {
        owned_.Add(item);
        return item;
    }

    private static void Write(string folder, string name, string text)
    {
        Directory.CreateDirectory(folder);
        // Written without a byte order mark, so the file holds just the text's bytes.
        File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
    }

    public void Dispose()
    {
        foreach (var d in owned_) d.Dispose();
        // A folder that cannot be deleted is left behind on an IOException, so clean-up does not
        // fail the tests.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
