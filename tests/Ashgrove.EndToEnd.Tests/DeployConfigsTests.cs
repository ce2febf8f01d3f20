/*
 * Runs the content build's publish command in-process with --deploy-configs and checks a good and
 * a bad outcome. With valid addresses, the written files must carry the given hosts and ports, and
 * the installed nginx and varnishd must accept them. With a malformed address, the command must
 * fail and leave neither a release nor a configuration folder. Both tests work under a GUID-named
 * temp folder, which Write fills with sources and the finally block deletes, while RunTool starts
 * the external programs and returns what they said.
 */
using System.Diagnostics;
using ContentBuildProgram = Ashgrove.ContentBuild.Program;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>publish --deploy-configs writes an nginx site and a Varnish configuration that the real programs accept.</summary>
public class DeployConfigsTests
{
    [Fact]
    public void Publish_writes_a_site_nginx_accepts_and_a_configuration_varnish_compiles()
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-deploy-" + Guid.NewGuid().ToString("N"));
        try
        {
            var configs = Path.Combine(root, "deploy");
            var error = new StringWriter();
            int exit = ContentBuildProgram.Run(
                ["publish", Write(root), Path.Combine(root, "releases"), "--version", "2.22.30", "--deploy-configs", configs,
                 "--origin", "127.0.0.1:8188", "--version-service", "127.0.0.1:8190", "--version-service", "127.0.0.1:8191"], error);

            Assert.True(exit == 0, error.ToString());
            var site = File.ReadAllText(Path.Combine(configs, "ashgrove-origin.conf"));
            Assert.Contains("listen 127.0.0.1:8188;", site, StringComparison.Ordinal);
            // The trailing space ends the port, so a longer number such as 81900 would not match.
            Assert.Contains("server 127.0.0.1:8190 ", site, StringComparison.Ordinal);
            Assert.Contains("server 127.0.0.1:8191 ", site, StringComparison.Ordinal);
            Assert.Contains("root " + Path.Combine(root, "releases") + ";", site, StringComparison.Ordinal);
            var vcl = Path.Combine(configs, "ashgrove-cache.vcl");
            Assert.Contains(".port = \"8188\";", File.ReadAllText(vcl), StringComparison.Ordinal);

            var conf = Path.Combine(root, "nginx.conf");
            // The generated site has to sit inside an http block, so this minimal main file
            // includes it. Its pid and error log stay under root, away from the system's own nginx
            // paths.
            File.WriteAllText(conf, $"pid {root}/nginx.pid;\nerror_log {root}/error.log;\nevents {{ }}\nhttp {{ access_log off; include {Path.Combine(configs, "ashgrove-origin.conf")}; }}\n");
            // -t only tests the configuration and serves nothing; -e names the log nginx uses
            // before it has read the file.
            var (nginxExit, nginxSays) = RunTool("/usr/sbin/nginx", "-t", "-p", root + "/", "-e", Path.Combine(root, "error.log"), "-c", conf);
            Assert.True(nginxExit == 0, nginxSays);
            // -C compiles the VCL, prints the resulting C code and exits, so no cache is started.
            var (varnishExit, varnishSays) = RunTool("/usr/sbin/varnishd", "-C", "-f", vcl, "-n", Path.Combine(root, "varnish"));
            Assert.True(varnishExit == 0, varnishSays);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The cases are a missing port, port 0, and a host with a semicolon, which would end an nginx
    /// directive early if copied into the site.
    /// </summary>
    [Theory]
    [InlineData("--origin", "127.0.0.1")]
    [InlineData("--origin", "127.0.0.1:0")]
    [InlineData("--version-service", "host;evil:80")]
    public void A_bad_address_publishes_nothing(string option, string value)
    {
        var root = Path.Combine(Path.GetTempPath(), "ashgrove-deploy-" + Guid.NewGuid().ToString("N"));
        try
        {
            var error = new StringWriter();
            int exit = ContentBuildProgram.Run(
                ["publish", Write(root), Path.Combine(root, "releases"), "--version", "2.22.30", "--deploy-configs", Path.Combine(root, "deploy"), option, value], error);

            Assert.Equal(ContentBuildProgram.ExitBadInput, exit);
            Assert.Contains("must be HOST:PORT", error.ToString(), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(root, "releases", "version.json")));
            Assert.False(Directory.Exists(Path.Combine(root, "deploy")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Write(string root)
    {
        var source = Path.Combine(root, "source");
        foreach (var (path, text) in Sources.Next)
        {
            var full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return source;
    }

    private static (int Exit, string Output) RunTool(string program, params string[] args)
    {
        Assert.True(File.Exists(program), $"{program} is not installed (scripts/setup.sh installs it)");
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard output is drained in the background while standard error is read to its end;
        // reading them one after the other could hang once the program filled the unread pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, error + output.Result);
    }
}
