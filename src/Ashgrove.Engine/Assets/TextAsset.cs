using System.Text;

namespace Ashgrove.Engine.Assets;

/// <summary>A text or raw data file shipped as an asset (.txt, .json, .lua, .bytes, .xml, .csv).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset(string text)
    {
        decoded = text ?? "";
        data = Encoding.UTF8.GetBytes(decoded);
    }

    public TextAsset(byte[] bytes, string name = "")
    {
        data = bytes ?? [];
        this.name = name;
    }

    /// <summary>The bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text => decoded ??= DecodeUtf8(data);

    public byte[] bytes => data;

    public long dataSize => data.Length;

    public override string ToString() => text;

    private static string DecodeUtf8(byte[] b)
    {
        int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, start, b.Length - start);
    }
}
