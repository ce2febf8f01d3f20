/*
 * Gives a test real folders and a fresh engine: the constructor registers the shell reset, starts
 * the host and points the streaming path at a uniquely named temp folder, and Dispose undoes this.
 * Hold it in a using, because the streaming path is static and would outlive the test.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Resource;

/// <summary>A headless engine (shell services reset with it) with its own data folder and streaming folder, removed afterwards.</summary>
internal sealed class ContentWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the path before the
    /// host starts or the constructor replaces it.
    /// </summary>
    private readonly string previousStreaming = Application.streamingAssetsPath;

    public ContentWorld()
    {
        ShellReset.Register(); // the host's reset then covers the shell's class-wide services
        Host = new HeadlessHost();
        Streaming = Path.Combine(Path.GetTempPath(), "ashgrove-streaming-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Streaming);
        Application.streamingAssetsPath = Streaming;
    }

    public HeadlessHost Host { get; }

    public string Data => Host.DataFolder;

    public string Streaming { get; }

    public string WriteData(string relative, string text) => Write(Data, relative, text);

    public string WriteStreaming(string relative, string text) => Write(Streaming, relative, text);

    public void Dispose()
    {
        Application.streamingAssetsPath = previousStreaming;
        Host.Dispose();
        try
        {
            Directory.Delete(Streaming, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
