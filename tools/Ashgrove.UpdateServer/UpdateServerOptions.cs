/*
 * Holds the server's settings and the rules they must meet. Parse fills an instance from the
 * command line and finishes by calling Validate; UpdateServerHost.StartAsync calls Validate again,
 * which covers options set directly in code and yields the address to bind. Both report bad input
 * as a FormatException whose message is meant for the user. Repeating an option that takes a value
 * overwrites the earlier one, except --fault, which adds to the list.
 */
using System.Globalization;
using System.Net;

namespace Ashgrove.UpdateServer;

/// <summary>How an update server is started, from the command line or in-process.</summary>
public sealed class UpdateServerOptions
{
    public const string Usage =
        """
        usage: Ashgrove.UpdateServer --releases DIR [options]
          --releases DIR        folder with gateway.json, version.json and content/ (required)
          --host ADDRESS        address to listen on (default 127.0.0.1; loopback only unless --allow-remote)
          --port N              port to listen on (default 0: any free port)
          --content-base URL    content base URL put into an empty ResRootPublish
                                (default http://HOST:PORT/content/)
          --allow-remote        allow a --host that is not a loopback address
          --fault SPEC          inject a fault, repeatable: KIND[=VALUE][,path=P][,count=K][,after=N]
                                kinds: latency=MS status=CODE cut=N reset=N corrupt stall=MS invalid-json
          --verbose             one line per request on standard error
          --help                this text
        While running, lines on standard input change the faults: "fault SPEC" adds one, "clear" removes all.
        """;

    /// <summary>The releases folder; required.</summary>
    public string ReleasesFolder { get; set; } = "";

    /// <summary>An IP address or "localhost".</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>0 picks any free port.</summary>
    public int Port { get; set; }

    /// <summary>Absolute URL of the content tree; null means this server's own /content/.</summary>
    public string? ContentBase { get; set; }

    /// <summary>
    /// Consulted only for a host that is not loopback; it changes nothing for a loopback one.
    /// </summary>
    public bool AllowRemote { get; set; }

    /// <summary>
    /// Besides the request lines, this turns on the server's own console logging from warning level
    /// up.
    /// </summary>
    public bool Verbose { get; set; }

    /// <summary>Faults in force from the start.</summary>
    public List<FaultRule> Faults { get; } = [];

    /// <summary>Reads the command line; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static UpdateServerOptions Parse(IReadOnlyList<string> args, out bool helpAsked)
    {
        var options = new UpdateServerOptions();
        helpAsked = false;
        // Stays null until --releases is seen, so that leaving the option out gets its own
        // message.
        string? releases = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current one and moves i onto it, so the loop does not
            // read it as an option. The next argument is taken whatever it looks like: "--releases
            // --verbose" names a folder "--verbose".
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value");
            switch (arg)
            {
                case "--releases": releases = Value(); break;
                case "--host": options.Host = Value(); break;
                case "--port":
                    var port = Value();
                    // NumberStyles.None admits digits only, so "-1", "+80" and " 80" are refused;
                    // 65535 passes and 65536 does not.
                    options.Port = int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 65535
                        ? n
                        : throw new FormatException($"--port must be 0 to 65535, got '{port}'");
                    break;
                case "--content-base": options.ContentBase = Value(); break;
                case "--allow-remote": options.AllowRemote = true; break;
                case "--fault": options.Faults.Add(FaultRule.Parse(Value())); break;
                case "--verbose": options.Verbose = true; break;
                // Returns at once, with later arguments unread and nothing validated, so the
                // caller must check helpAsked before using the options. A bad argument ahead of
                // --help still throws.
                case "--help" or "-h": helpAsked = true; return options;
                default: throw new FormatException($"unknown argument '{arg}'");
            }
        }
        options.ReleasesFolder = releases ?? throw new FormatException("--releases DIR is required");
        // Called for its checks alone; the address it returns is not kept.
        options.Validate();
        return options;
    }

    /// <summary>Checks the options and gives the address to bind; throws <see cref="FormatException"/>.</summary>
    internal IPAddress Validate()
    {
        if (string.IsNullOrWhiteSpace(ReleasesFolder))
            throw new FormatException("the releases folder is required");
        if (!Directory.Exists(ReleasesFolder))
            throw new FormatException($"releases folder '{ReleasesFolder}' does not exist");
        // Parse has already limited the port, but the property can be set to any int in code.
        if (Port is < 0 or > 65535)
            throw new FormatException($"port must be 0 to 65535, got {Port}");
        IPAddress address;
        if (string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase))
            address = IPAddress.Loopback;
        else if (!IPAddress.TryParse(Host, out address!))
            throw new FormatException($"host '{Host}' is not an IP address");
        if (!IPAddress.IsLoopback(address) && !AllowRemote)
            throw new FormatException($"host '{Host}' is not a loopback address; give --allow-remote to listen on it");
        if (ContentBase != null
            && (!Uri.TryCreate(ContentBase, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
            throw new FormatException($"content base '{ContentBase}' is not an absolute http or https URL");
        return address;
    }
}
