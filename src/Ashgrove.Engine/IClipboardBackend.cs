namespace Ashgrove.Engine;

/// <summary>The system clipboard, implemented by the window (or a test's fake).</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}
