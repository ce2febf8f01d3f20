namespace Ashgrove.Engine;

/// <summary>
/// Text on the clipboard. The window installs the system clipboard as <see cref="backend"/>;
/// without one the text is kept in the process, so headless runs copy and paste the same way.
/// </summary>
public static class Clipboard
{
    private static string kept = "";

    public static IClipboardBackend? backend { get; set; }

    public static string text
    {
        get => backend?.GetText() ?? kept;
        set
        {
            var t = value ?? "";
            if (backend != null) backend.SetText(t);
            else kept = t;
        }
    }

    internal static void Reset()
    {
        kept = "";
        backend = null;
    }
}
