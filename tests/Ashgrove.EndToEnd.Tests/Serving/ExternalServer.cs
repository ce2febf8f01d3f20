using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>A server program run in the foreground on 127.0.0.1 (nginx, varnishd); started when
/// its port accepts, killed with its children on stop.</summary>
internal sealed class ExternalServer : IDisposable
{
    private readonly Process process_;

    private ExternalServer(Process process, int port)
    {
        process_ = process;
        Port = port;
    }

    public int Port { get; }

    public bool Running => !process_.HasExited;

    public static ExternalServer Start(string program, IEnumerable<string> args, int port, Func<string> why, TimeSpan wait)
    {
        if (!File.Exists(program)) throw new InvalidOperationException($"{program} is not installed (scripts/setup.sh installs it)");
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Its output is not read; drained so that a chatty server never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ExternalServer(process, port);
        var deadline = DateTime.UtcNow + wait;
        while (!Accepts(port))
        {
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                server.Dispose();
                throw new InvalidOperationException($"{Path.GetFileName(program)} did not start: {why()}");
            }
            Thread.Sleep(20);
        }
        return server;
    }

    /// <summary>Kills the server and its children at once, as a crash would.</summary>
    public void Stop()
    {
        if (process_.HasExited) return;
        process_.Kill(entireProcessTree: true);
        process_.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Stop();
        process_.Dispose();
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static bool Accepts(int port)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
