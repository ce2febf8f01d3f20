namespace Ashgrove.Engine;

/// <summary>
/// Text on the clipboard. The window installs the system clipboard as <see cref="backend"/>;
/// without one the text is kept in the process, so headless runs copy and paste the same way.
/// </summary>
public static class Clipboard
{
    private static State S => EngineWorld.Current.clipboard;

    public static IClipboardBackend? backend
    {
        get => S.backend;
        set => S.backend = value;
    }

    public static string text
    {
        get => backend?.GetText() ?? S.kept;
        set
        {
            var t = value ?? "";
            if (backend != null) backend.SetText(t);
            else S.kept = t;
        }
    }

    /// <summary>One world's clipboard.</summary>
    internal sealed class State
    {
        internal string kept = "";
        internal IClipboardBackend? backend;
    }
}
