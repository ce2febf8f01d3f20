/*
 * Runs the built desktop program as a child process and judges it from outside, by its exit code,
 * its printed output and the screenshot it writes. Each test passes its arguments to Run, which
 * locates the program through ProgramDll and points it at this instance's temporary data folder.
 * xUnit creates a new instance per test, so no two tests share that folder.
 */
using System.Diagnostics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Raylib.Tests;

public sealed class DesktopWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "ashgrove-window-" + Guid.NewGuid().ToString("N"));

    public DesktopWindowTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Takes framework and configuration from the last two folders of the test's own output path,
    /// so a test in bin/Debug/net8.0 starts the program from bin/Debug/net8.0 too. The root is the
    /// nearest folder upwards that holds Ashgrove.slnx.
    /// </summary>
    private static string ProgramDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Ashgrove.slnx"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("cannot find the repository root above " + here.FullName);
            return Path.Combine(root.FullName, "src", "Ashgrove.Desktop", "bin", configuration, framework, "Ashgrove.Desktop.dll");
        }
    }

    private (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not end within two minutes");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    [WindowFact]
    public void AWindowRunOfSomeFramesWritesWhatWasOnScreenAsPng()
    {
        var shot = Path.Combine(dataDir, "shot.png");
        var (code, output) = Run("--frames", "3", "--screenshot", shot);

        Assert.True(code == 0, output);
        var png = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.width, png.height));
        // Whatever the first scene shows, the window is opaque.
        Assert.All(png.GetPixels32().Take(1000), p => Assert.Equal(255, p.a));
    }

    /// <summary>
    /// Runs headless, so it needs no display; the refusal must come as exit code 2 with no image
    /// written.
    /// </summary>
    [Fact]
    public void AScreenshotWithoutAFrameCountIsAUsageError()
    {
        var (code, output) = Run("--headless", "--screenshot", Path.Combine(dataDir, "shot.png"));

        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs --frames", output);
        Assert.False(File.Exists(Path.Combine(dataDir, "shot.png")));
    }
}
