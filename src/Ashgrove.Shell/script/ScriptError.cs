using Ashgrove.Engine;

namespace Ashgrove.Shell.Script;

/// <summary>
/// Where the script runtime's errors go: the log, as the runtime wrote them, and, when they come
/// on the main thread, the engine's caught-error announcement with the message and traceback
/// apart. A refused call from another thread is logged only.
/// </summary>
public static class ScriptError
{
    public const string ErrorType = "LuaError";

    private const string TracebackHeader = "stack traceback:";

    public static void Report(string text)
    {
        Log.Error(text);
        if (EngineLoop.IsMainThread) EngineLoop.ReportCaught(Parse(text));
    }

    /// <summary>
    /// "message\nstack traceback:\n\tframe..." as the runtime's handler writes it. The top frame
    /// is the first frame that is a script's own line, not a C function such as error.
    /// </summary>
    public static CaughtError Parse(string text)
    {
        text ??= "";
        int at = text.IndexOf("\n" + TracebackHeader, StringComparison.Ordinal);
        if (at < 0) return new CaughtError(CaughtErrorKind.Script, ErrorType, text, "", "");
        string message = text[..at];
        string traceback = text[(at + 1)..];
        string top = "";
        foreach (var line in traceback.Split('\n').Skip(1))
        {
            var frame = line.Trim();
            if (frame.Length == 0 || frame.StartsWith("[C]", StringComparison.Ordinal) || frame == "(...tail calls...)") continue;
            top = frame;
            break;
        }
        return new CaughtError(CaughtErrorKind.Script, ErrorType, message, traceback, top);
    }
}
