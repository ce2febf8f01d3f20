/*
 * Runs a full client update whose content comes from a real nginx process, while the in-process
 * update server answers the gateway calls. Each test publishes a release, starts nginx over the
 * releases' content folder, and only then starts the update server with nginx's address as content
 * base. The client is driven through the static Updater, and the proof is read from two request
 * logs, the update server's and nginx's access log. The nested class writes the site configuration
 * and leaves starting and killing the process to ServingStack and ExternalServer.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>The content tree is plain files: a stock web server can serve it while the update server answers only the gateway.</summary>
public class NginxContentTests
{
    private const string Nginx = "/usr/sbin/nginx";

    [Fact]
    public async Task An_update_passes_with_nginx_serving_the_content()
    {
        Assert.True(File.Exists(Nginx), $"{Nginx} is not installed (apt-get install nginx-light)");
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.Next), "2.22.30");
        using var nginx = NginxServer.Start(Path.Combine(world.Root, "nginx"), Path.Combine(world.Releases, "content"));
        await world.StartServerAsync(contentBase: nginx.BaseUrl + "/content/");

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.Equal(22230, world.LocalVersionRecord);
        world.AssertLoadedTableInstalled(world.PublishedManifest(next));
        // The client takes the content address from the gateway, so a request here would mean it
        // bypassed nginx.
        Assert.Empty(world.Requests("/content/"));
        var served = nginx.AccessLog();
        Assert.Contains(served, l => l.Contains("GET /content/rv2/" + UpdateWorld.Platform + "/fat.", StringComparison.Ordinal) && l.Contains(" 200 ", StringComparison.Ordinal));
        // Loose files and packs are counted together and the manifest is left out, so a repeated
        // or needless download breaks the count.
        Assert.Equal(3, served.Count(l => l.Contains("/files/", StringComparison.Ordinal) || l.Contains("/bundle/", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_launch_that_dies_mid_file_is_continued_from_nginx_with_a_range()
    {
        Assert.True(File.Exists(Nginx), $"{Nginx} is not installed (apt-get install nginx-light)");
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var source = world.Source(Sources.Installed);
        // 1,048,576 bytes of seeded noise, the same in every run; at nginx's 400k (409,600 bytes a
        // second) they take about 2.5 seconds to send.
        var blob = new byte[1 << 20];
        new Random(5).NextBytes(blob);
        UpdateWorld.AddBytes(source, "assets/ui/blob.bin", blob);
        var next = world.Publish(source, "2.22.30");
        var pack = world.PublishedManifest(next).packs.Single(p => p.name == "ui");
        // Slow enough that the launch can die part-way through the pack.
        using var nginx = NginxServer.Start(Path.Combine(world.Root, "nginx"), Path.Combine(world.Releases, "content"), limitRate: "400k");
        await world.StartServerAsync(contentBase: nginx.BaseUrl + "/content/");
        var partial = Path.Combine(world.DataFolder, "bundle", pack.StoredFileName + ".temp");

        // Begins the run without driving it to its end, so control returns once 65,536 bytes are
        // on disk and the transfer is still going.
        Updater.BeginUpdate(false);
        Assert.True(world.StepUntil(() => File.Exists(partial) && new FileInfo(partial).Length >= 64 << 10, 30));
        world.Host.Dispose();
        // Read only after the host is disposed, when the partial has stopped growing: this length
        // is the exact offset the next launch must resume from.
        long kept = new FileInfo(partial).Length;
        Assert.InRange(kept, 64 << 10, pack.size - 1);
        world.Relaunch();
        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        world.AssertLoadedTableInstalled(world.PublishedManifest(next));
        var packLines = nginx.AccessLog().Where(l => l.Contains("/bundle/" + pack.StoredFileName, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, packLines.Count);
        // nginx logs the status followed by the body bytes sent. With a pack of 1,050,000 bytes
        // and 70,000 kept, the second line must hold " 206 980000 ".
        Assert.Contains($" 206 {pack.size - kept} ", packLines[1]);
        Assert.Contains($"UpdateResource: {pack.name} resumed after {kept} bytes .", Log.Memory.Messages);
    }

    /// <summary>nginx in the foreground with a generated configuration under a prefix folder of its own; killed on dispose.</summary>
    private sealed class NginxServer : IDisposable
    {
        private readonly ExternalServer server;
        private readonly string prefix;

        private NginxServer(ExternalServer server, string prefix)
        {
            this.server = server;
            this.prefix = prefix;
            BaseUrl = $"http://127.0.0.1:{server.Port}";
        }

        public string BaseUrl { get; }

        /// <summary>
        /// Returns once the port accepts connections, so BaseUrl can be used at once. The alias
        /// maps /content/rv2/x to rv2/x under contentRoot; a null limitRate leaves the directive
        /// out and the transfer unthrottled.
        /// </summary>
        public static NginxServer Start(string prefix, string contentRoot, string? limitRate = null)
        {
            Directory.CreateDirectory(prefix);
            int port = ExternalServer.FreePort();
            var site = Path.Combine(prefix, "site.conf");
            File.WriteAllText(site, $$"""
                server {
                    listen 127.0.0.1:{{port}};
                    location /content/ { alias {{contentRoot}}/; {{(limitRate != null ? "limit_rate " + limitRate + ";" : "")}} }
                }
                """);
            return new NginxServer(ServingStack.StartNginx(prefix, site, port), prefix);
        }

        /// <summary>
        /// Reads the file afresh on each call, from the path that StartNginx configures under the
        /// same prefix.
        /// </summary>
        public List<string> AccessLog() => File.ReadAllLines(Path.Combine(prefix, "access.log")).ToList();

        public void Dispose() => server.Dispose();
    }
}
