/*
 * Runs the desktop program as a child process and lets a test follow its log, wait for a line,
 * kill it or wait for its end. The constructor starts it at once and collects standard output and
 * error in the background. The log file is read only when Poll runs, which the waiting and killing
 * methods do themselves; Lines grows with each poll.
 */
using System.Diagnostics;
using System.Text;

namespace Ashgrove.Reliability.Tests;

/// <summary>The desktop program, headless in real time, over a data folder and content of the caller's, logging to a file.</summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    /// <summary>
    /// Bytes of the log already consumed; the next poll starts here.
    /// </summary>
    private long readOffset;
    /// <summary>
    /// The end of the log text that has no newline yet, held until a later poll completes the line.
    /// </summary>
    private readonly StringBuilder partial = new();

    public DesktopRun(string dataDir, string contentDir, string gateway, string logFile, string releaseKey)
    {
        LogFile = logFile;
        // ASHGROVE_TEST_PROGRAM: a native executable to run instead of the built assembly.
        string? native = Environment.GetEnvironmentVariable("ASHGROVE_TEST_PROGRAM") is { Length: > 0 } path ? Path.GetFullPath(path) : null;
        var psi = new ProcessStartInfo(native ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (native == null) psi.ArgumentList.Add(RepositoryPaths.DesktopDll);
        foreach (var a in new[] { "--headless", "--data-dir", dataDir, "--content", contentDir, "--gateway", gateway, "--release-key", releaseKey, "--log", logFile })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        // Both streams raise their events on pool threads, so the lock guards the builder against
        // each other and against the Output getter.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string LogFile { get; }

    public List<string> Lines { get; } = new();

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Reads the lines logged since the last call.</summary>
    public void Poll()
    {
        if (!File.Exists(LogFile)) return;
        // The program still has the log open for writing, so the sharing mode must allow that.
        using var fs = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (fs.Length <= readOffset) return;
        fs.Seek(readOffset, SeekOrigin.Begin);
        var buffer = new byte[fs.Length - readOffset];
        int n = fs.Read(buffer);
        readOffset += n;
        partial.Append(Encoding.UTF8.GetString(buffer, 0, n));
        var text = partial.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        // Only text up to the last newline becomes lines: after "one\ntwo\nthr", Lines gains "one"
        // and "two", and "thr" stays in partial.
        Lines.AddRange(text[..end].Split('\n').Select(l => l.TrimEnd('\r')));
        partial.Clear().Append(text[(end + 1)..]);
    }

    /// <summary>Polls the log until a line holds the text; false when the program ends or the time is up first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // Starts at 0, so a line logged before this call also counts. It then moves on, so each
        // line is searched once.
        int seen = 0;
        while (clock.Elapsed < timeout)
        {
            Poll();
            for (; seen < Lines.Count; seen++)
            {
                if (Lines[seen].Contains(text, StringComparison.Ordinal)) return true;
            }
            if (process.HasExited)
            {
                // The program may have logged more between the last poll and its exit, so the rest
                // is read before giving up.
                Poll();
                return Lines.Skip(seen).Any(l => l.Contains(text, StringComparison.Ordinal));
            }
            // Spins instead of sleeping, so a caller can act very soon after the line appears, at
            // the price of a busy core.
            Thread.SpinWait(200);
        }
        return false;
    }

    /// <summary>SIGKILL: the program gets no chance to finish anything.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: false);
        process.WaitForExit();
        Poll();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        bool ended = process.WaitForExit(timeout);
        // The overload with a time limit can return before the redirected output has been handled;
        // the one without waits for that too.
        if (ended) process.WaitForExit();
        Poll();
        return ended;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
