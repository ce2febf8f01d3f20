using System.Diagnostics;

namespace Ashgrove.Desktop.Tests;

/// <summary>The built update service (tools/Ashgrove.UpdateServer) run as its own process, until disposed.</summary>
public sealed class UpdateServerProcess : IDisposable
{
    private const string Listening = "listening on ";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process process_;

    /// <summary>Starts it over <paramref name="releases"/> with more command-line options (such as "--fault", SPEC) and waits for its address.</summary>
    public UpdateServerProcess(string releases, params string[] options)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopProcess.BuiltDll("tools", "Ashgrove.UpdateServer"));
        psi.ArgumentList.Add("--releases");
        psi.ArgumentList.Add(releases);
        foreach (var o in options) psi.ArgumentList.Add(o);
        process_ = Process.Start(psi)!;
        var stderr = process_.StandardError.ReadToEndAsync();
        var line = process_.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || line.Result is not { } first || !first.StartsWith(Listening, StringComparison.Ordinal))
        {
            Dispose();
            throw new InvalidOperationException("the update service did not start: " + stderr.GetAwaiter().GetResult());
        }
        BaseUrl = first[Listening.Length..].Trim();
    }

    /// <summary>Such as http://127.0.0.1:40123, without a trailing slash.</summary>
    public string BaseUrl { get; }

    public void Dispose()
    {
        if (!process_.HasExited) process_.Kill(entireProcessTree: true);
        process_.WaitForExit();
        process_.Dispose();
    }
}
