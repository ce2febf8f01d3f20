using System.Diagnostics;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// Restarting the application on the desktop: the program starts itself again with the same
/// command line and this instance quits, as the phone's restart does.
/// </summary>
public static class DesktopRestart
{
    public static void Relaunch()
    {
        var host = Environment.ProcessPath;
        var args = Environment.GetCommandLineArgs();
        if (string.IsNullOrEmpty(host))
        {
            Log.Error("Restart: the program's path is unknown; quitting instead");
            Application.Quit();
            return;
        }
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Under the dotnet host the first argument is the program's assembly, which must be passed on.
        bool underDotnet = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        foreach (var a in underDotnet ? args : args.Skip(1)) start.ArgumentList.Add(a);
        Log.Info($"Restart: starting {host} again");
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Restart: could not start the program again ({e.Message})");
        }
        Application.Quit();
    }
}
