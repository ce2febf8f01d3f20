using System.Diagnostics;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Runs the built desktop program over one data folder, the way a player starts it again and
/// again, and watches its console log while it runs.
/// </summary>
internal sealed class UpdateProcess : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public UpdateProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "ashgrove-update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>The releases the Desktop build published beside the program.</summary>
    public static string Releases => Path.Combine(DesktopProcess.ProgramFolder, "Releases");

    /// <summary>
    /// Starts the program and ends it (as a player closing it would, abruptly) once a console
    /// line satisfies <paramref name="done"/>; the lines seen up to then.
    /// </summary>
    public List<string> RunUntil(Func<string, bool> done, params string[] args)
    {
        var lines = new List<string>();
        using var seen = new ManualResetEventSlim();
        using var p = Start(args);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (done(e.Data)) seen.Set();
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (lines) lines.Add(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool reached = seen.Wait(Limit);
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (lines)
        {
            Assert.True(reached, "the program never logged what was waited for:\n" + string.Join("\n", lines));
            return [.. lines];
        }
    }

    /// <summary>Runs the program to its own end; the exit code and everything it printed.</summary>
    public (int ExitCode, string Output) Run(params string[] args)
    {
        using var p = Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not end in time");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private Process Start(string[] args)
    {
        var psi = DesktopProcess.StartInfo(args);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
