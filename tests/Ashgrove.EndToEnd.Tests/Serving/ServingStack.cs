using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ashgrove.ContentBuild;
using Ashgrove.UpdateServer;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>
/// A whole serving deployment on 127.0.0.1, from the configurations the content build writes:
/// copies of the version service over one releases folder, nginx as the origin (content tree and
/// load balancer in front of the copies), and Varnish as the caching tier in front of nginx. The
/// players talk only to the tier.
/// </summary>
internal sealed partial class ServingStack : IAsyncDisposable
{
    private const string Nginx = "/usr/sbin/nginx";
    private const string Varnishd = "/usr/sbin/varnishd";
    private const string Varnishstat = "/usr/bin/varnishstat";

    private readonly string root_;
    private ExternalServer? origin_;
    private ExternalServer? tier_;

    private ServingStack(string root, List<UpdateServerHost> copies)
    {
        root_ = root;
        Copies = copies;
    }

    /// <summary>The caching tier's base URL: the gateway and content base the players use.</summary>
    public string TierUrl => $"http://127.0.0.1:{tier_!.Port}";

    public IReadOnlyList<UpdateServerHost> Copies { get; }

    private readonly HashSet<int> stopped_ = [];

    public static async Task<ServingStack> StartAsync(string root, string releases, int copies)
    {
        int tierPort = ExternalServer.FreePort();
        int originPort = ExternalServer.FreePort();
        var hosts = new List<UpdateServerHost>();
        var stack = new ServingStack(root, hosts);
        try
        {
            var settings = new DeploySettings { Origin = $"127.0.0.1:{originPort}" };
            for (int i = 0; i < copies; i++)
            {
                var host = new UpdateServerHost();
                hosts.Add(host);
                var url = await host.StartAsync(new UpdateServerOptions { ReleasesFolder = releases, ContentBase = $"http://127.0.0.1:{tierPort}/content/" });
                settings.VersionServices.Add(new Uri(url).Authority);
            }
            var configs = Path.Combine(root, "deploy");
            DeployConfigs.Write(configs, releases, settings);
            stack.origin_ = StartNginx(Path.Combine(root, "nginx"), Path.Combine(configs, DeployConfigs.NginxSite), originPort);
            stack.tier_ = StartVarnish(Path.Combine(root, "varnish"), Path.Combine(configs, DeployConfigs.VarnishConfig), tierPort);
            return stack;
        }
        catch
        {
            await stack.DisposeAsync();
            throw;
        }
    }

    /// <summary>The origin goes away: nginx is killed.</summary>
    public void StopOrigin() => origin_!.Stop();

    /// <summary>One version service copy goes away; the origin balances onto the others.</summary>
    public async Task StopCopyAsync(int index)
    {
        if (stopped_.Add(index)) await Copies[index].DisposeAsync();
    }

    /// <summary>Requests that reached the origin, by path without the query: content files, manifests and gateway answers.</summary>
    public Dictionary<string, int> OriginRequests()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var log = Path.Combine(root_, "nginx", "access.log");
        if (!File.Exists(log)) return counts;
        foreach (var line in File.ReadLines(log))
        {
            var m = RequestLine().Match(line);
            if (!m.Success) continue;
            var path = m.Groups[1].Value;
            var q = path.IndexOf('?');
            if (q >= 0) path = path[..q];
            counts[path] = counts.GetValueOrDefault(path) + 1;
        }
        return counts;
    }

    /// <summary>Body bytes the caching tier has sent to players.</summary>
    /// <remarks>varnishd adds its worker threads' counters to the shared ones from time to time, not at
    /// once: a run that just ended may read 0 for a moment.</remarks>
    public long TierBodyBytes()
    {
        var clock = Stopwatch.StartNew();
        long bytes;
        while ((bytes = ReadTierBodyBytes()) <= 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
        return bytes;
    }

    private long ReadTierBodyBytes()
    {
        var info = new ProcessStartInfo(Varnishstat) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-n", Path.Combine(root_, "varnish", "work"), "-1", "-f", "MAIN.s_resp_bodybytes" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = StatLine().Match(text);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
    }

    public async ValueTask DisposeAsync()
    {
        tier_?.Dispose();
        origin_?.Dispose();
        for (int i = 0; i < Copies.Count; i++) await StopCopyAsync(i);
    }

    /// <summary>nginx in the foreground under a prefix folder of its own, serving the <paramref name="site"/> file's server blocks.</summary>
    internal static ExternalServer StartNginx(string prefix, string site, int port)
    {
        Directory.CreateDirectory(Path.Combine(prefix, "temp"));
        var conf = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 4096; }
            http {
                access_log {{prefix}}/access.log;
                client_body_temp_path {{prefix}}/temp/body;
                proxy_temp_path {{prefix}}/temp/proxy;
                fastcgi_temp_path {{prefix}}/temp/fastcgi;
                uwsgi_temp_path {{prefix}}/temp/uwsgi;
                scgi_temp_path {{prefix}}/temp/scgi;
                default_type application/octet-stream;
                include {{site}};
            }
            """);
        var error = Path.Combine(prefix, "error.log");
        return ExternalServer.Start(Nginx, ["-p", prefix + "/", "-e", error, "-c", conf], port,
            () => File.Exists(error) ? File.ReadAllText(error) : "no error log", TimeSpan.FromSeconds(10));
    }

    private static ExternalServer StartVarnish(string folder, string vcl, int port)
    {
        Directory.CreateDirectory(folder);
        return ExternalServer.Start(Varnishd,
            ["-F", "-f", vcl, "-a", $"127.0.0.1:{port}", "-n", Path.Combine(folder, "work"), "-s", "malloc,256m", "-T", "none"], port,
            () => "see varnishd -C -f " + vcl, TimeSpan.FromSeconds(30));
    }

    [GeneratedRegex("\"(?:GET|HEAD) (\\S+) HTTP/[0-9.]+\"")]
    private static partial Regex RequestLine();

    [GeneratedRegex(@"MAIN\.s_resp_bodybytes\s+([0-9]+)")]
    private static partial Regex StatLine();
}
