using System.Diagnostics;

namespace Ashgrove.Engine;

/// <summary>
/// An error that was caught and logged, and the game went on: what it was, its message, its
/// stack (or script traceback) and the frame it came from, the part that tells one fault from
/// another with the same message.
/// </summary>
public sealed record CaughtError(CaughtErrorKind Kind, string Type, string Message, string Stack, string TopFrame)
{
    public static CaughtError FromException(CaughtErrorKind kind, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return new CaughtError(kind, error.GetType().FullName ?? error.GetType().Name, error.Message, error.ToString(), TopFrameOf(error));
    }

    // The method that threw, as "Namespace.Type.Method"; "" when the exception was never thrown.
    private static string TopFrameOf(Exception error)
    {
        var frame = new StackTrace(error, false).GetFrame(0);
        var method = frame == null ? null : DiagnosticMethodInfo.Create(frame);
        if (method == null) return "";
        return string.IsNullOrEmpty(method.DeclaringTypeName) ? method.Name : $"{method.DeclaringTypeName}.{method.Name}";
    }
}
