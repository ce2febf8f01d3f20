using System.Text;

namespace Ashgrove.Engine;

/// <summary>
/// The engine log. Messages are written exactly as given to the console, to the log file in the
/// persistent data folder (once a host opens it) and to an in-memory sink that tests read.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    public static MemoryLogSink Memory { get; } = new();

    /// <summary>Console output can be silenced by hosts that print their own summary.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Least level written to the console; the file and memory sink get everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            Memory.Add(level, message);
            if (ToConsole && level >= ConsoleLevel)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
            }
            if (file != null)
            {
                try
                {
                    // One write per line: the writer flushes after every call, and each flush is a system call.
                    string tag = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "I " };
#pragma warning disable RS0030 // the log file is read by people, in their own time zone
                    file.WriteLine(string.Concat(DateTime.Now.ToString("HH:mm:ss.fff "), tag, message));
#pragma warning restore RS0030
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it; the other sinks still work.
                }
            }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Starts (or moves) the file sink; appends to an existing file.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[Error] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Back to a fresh log between tests: memory cleared, file closed, console on.</summary>
    public static void Reset()
    {
        CloseFile();
        Memory.Clear();
        ToConsole = true;
        ConsoleLevel = LogLevel.Info;
        Written = null;
    }
}
