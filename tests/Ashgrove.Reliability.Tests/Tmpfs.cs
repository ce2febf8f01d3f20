using System.Diagnostics;

namespace Ashgrove.Reliability.Tests;

/// <summary>A small tmpfs over a folder: a disk that fills up. Needs Linux and the right to mount.</summary>
internal static class Tmpfs
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    /// <summary>Why a tmpfs cannot be mounted here, or null when it can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static string Mount(string folder, string size)
    {
        Sh($"mount -t tmpfs -o size={size} tmpfs '{folder}'");
        return folder;
    }

    /// <summary>Grows or shrinks a mounted tmpfs, keeping its files.</summary>
    public static void Resize(string folder, string size) => Sh($"mount -o remount,size={size} '{folder}'");

    public static void Unmount(string folder) => Sh($"umount '{folder}'");

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a full disk is shown with a small tmpfs, which needs Linux";
        var probe = Path.Combine(Path.GetTempPath(), "ashgrove-tmpfs-probe-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(probe);
        try
        {
            var (code, output) = Run($"mount -t tmpfs -o size=64k tmpfs '{probe}'");
            if (code != 0) return $"mounting a tmpfs is not permitted here: {output.Trim()}";
            Run($"umount '{probe}'");
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    private static void Sh(string command)
    {
        var (code, output) = Run(command);
        if (code != 0) throw new InvalidOperationException($"{command}: {output}");
    }

    private static (int, string) Run(string command)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(command);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }
}
