using System.ComponentModel;
using System.Diagnostics;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// Opens a file or folder of the data folder with the desktop's opener (xdg-open; open on macOS;
/// Explorer on Windows), the phone's share sheet and settings page on the desktop. The path goes
/// as the one argument of the program, never through a shell; anything outside the data folder
/// (by "..", links or plainly) is refused. The opener normally hands the file to a viewer and
/// ends at once; its exit is awaited a short while so that a failure can be answered, and one
/// that still runs after that counts as opened.
/// </summary>
public sealed class DesktopFileOpener
{
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    public DesktopFileOpener(string? program = null)
    {
        Program = program ?? DefaultProgram;
    }

    public static string DefaultProgram => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The opener, a name looked up on PATH or a full path.</summary>
    public string Program { get; }

    /// <summary>Raised, on another thread, when an opener that outlived <see cref="ExitWait"/> ends in failure; the reason.</summary>
    public event Action<string>? LateFailure;

    /// <summary>Opens a path or file:// link; null when the opener took it, else the reason (short, for the player).</summary>
    public string? Open(string pathOrFileUrl)
    {
        var target = DataFolderPath.Resolve(pathOrFileUrl ?? "", out var refused);
        if (target == null) return refused;
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        start.ArgumentList.Add(target);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception)
        {
            return Program == "xdg-open" ? "xdg-open is not installed (Debian package xdg-utils)" : $"{Program} is not installed";
        }
        if (process == null) return $"{Program} did not start";
        if (!process.WaitForExit(ExitWait))
        {
            Watch(process);
            return null;
        }
        using (process) return Failure(process.ExitCode);
    }

    // Explorer answers 1 after opening a folder; its exit code says nothing.
    private string? Failure(int exitCode) =>
        exitCode == 0 || OperatingSystem.IsWindows() ? null : $"{Program} ended with exit code {exitCode}";

    private void Watch(Process process)
    {
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            string? failure;
            using (process) failure = Failure(process.ExitCode);
            if (failure != null) LateFailure?.Invoke(failure);
        };
    }
}
