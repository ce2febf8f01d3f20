using System.Text;

namespace Ashgrove.Engine.Networking;

/// <summary>The answer of a finished request: its bytes, and the same read as UTF-8 text.</summary>
public sealed class DownloadHandler
{
    private string? decoded;

    internal DownloadHandler(byte[] data) => this.data = data;

    public byte[] data { get; }

    public string text => decoded ??= Decode(data);

    private static string Decode(byte[] b)
    {
        int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, start, b.Length - start);
    }
}
