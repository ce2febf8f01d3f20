namespace Ashgrove.Desktop.Tests;

/// <summary>One HTTP answer as it came over the wire.</summary>
internal sealed record RawAnswer(int Status, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}
