using System.Diagnostics;
using System.Runtime.InteropServices;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// A virtual X screen of 1280 x 720 of its own, with a real pointer (xdotool), the X clipboard
/// (xclip) and pictures of the whole screen. Points are in window pixels from the bottom-left
/// corner, as the program logs them; the program's window covers the screen from its top-left.
/// </summary>
internal sealed partial class StandInScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process xvfb;

    public StandInScreen()
    {
        // -displayfd: the server picks a free display and writes its number once it accepts clients.
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Display = ":" + line!.Trim();
    }

    public string Display { get; }

    /// <summary>Where <see cref="Capture"/> also writes its pictures (ASHGROVE_STANDIN_SHOTS), or null.</summary>
    public static string? ShotFolder => Environment.GetEnvironmentVariable("ASHGROVE_STANDIN_SHOTS") is { Length: > 0 } d ? d : null;

    public Process Start(string file, params string[] args) => StartWith(new Dictionary<string, string?>(), file, args);

    /// <summary>As <see cref="Start"/>, with these environment variables set (null removes one).</summary>
    public Process StartWith(IReadOnlyDictionary<string, string?> environment, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        psi.Environment["DISPLAY"] = Display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public void Tool(params string[] args)
    {
        using var p = Start("/usr/bin/xdotool", args);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), "xdotool did not end");
    }

    private void MoveTo(int x, int y) => Tool("mousemove", x.ToString(), (Height - y).ToString());

    /// <summary>Moves there, then presses and releases the left button in different frames, as a hand does.</summary>
    public void Click((int X, int Y) at)
    {
        MoveTo(at.X, at.Y);
        Thread.Sleep(200);
        Tool("mousedown", "1");
        Thread.Sleep(150);
        Tool("mouseup", "1");
    }

    /// <summary>Presses at one point, moves to the other in small steps and releases.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to)
    {
        MoveTo(from.X, from.Y);
        Thread.Sleep(200);
        Tool("mousedown", "1");
        const int steps = 8;
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(50);
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
        }
        Thread.Sleep(200);
        Tool("mouseup", "1");
    }

    /// <summary>The text the clipboard selection holds now, read by xclip on this screen.</summary>
    public string Clipboard()
    {
        Assert.True(File.Exists("/usr/bin/xclip"), "xclip is not installed (Debian package xclip; scripts/setup.sh installs it)");
        var psi = new ProcessStartInfo("/usr/bin/xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-o", "-selection", "clipboard" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), "xclip did not end");
        Assert.True(p.ExitCode == 0, "xclip: " + error.GetAwaiter().GetResult());
        return output.GetAwaiter().GetResult();
    }

    /// <summary>
    /// <see cref="Capture"/> again every tenth of a second, for about a second, until the picture
    /// <paramref name="shows"/> what is looked for: a frame the program logs as drawn reaches the
    /// X server a moment later. The last capture.
    /// </summary>
    public Texture2D CaptureWhen(string name, Func<Texture2D, bool> shows)
    {
        var shot = Capture(name);
        for (int i = 0; i < 10 && !shows(shot); i++)
        {
            Thread.Sleep(100);
            shot = Capture(name);
        }
        return shot;
    }

    /// <summary>The whole screen now, bottom row first like every texture; also written as {name}.png to <see cref="ShotFolder"/>.</summary>
    public Texture2D Capture(string name)
    {
        var display = XOpenDisplay(Display);
        Assert.True(display != IntPtr.Zero, $"cannot open the X display {Display}");
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), 0, 0, Width, Height, ulong.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, "XGetImage gave nothing");
            var pixels = new Color32[Width * Height];
            try
            {
                for (int y = 0; y < Height; y++)
                {
                    for (int x = 0; x < Width; x++)
                    {
                        // A 24-bit TrueColor screen: 0xRRGGBB.
                        ulong p = XGetPixel(image, x, y);
                        pixels[(Height - 1 - y) * Width + x] = new Color32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255);
                    }
                }
            }
            finally
            {
                _ = XDestroyImage(image);
            }
            var shot = new Texture2D(Width, Height, pixels);
            if (ShotFolder is { } folder)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, name + ".png"), PngCodec.Encode(shot));
            }
            return shot;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }

    private const int ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
