/*
 * Parses the command line and runs one of three commands: build, publish or keygen. Run picks the
 * command from the first argument, and whatever is not help, publish or keygen goes through the
 * build parser. Each parser checks the shape of its arguments first and reports mistakes through
 * Fail, with the usage text and exit code 2. The work itself runs inside Guarded, which turns
 * expected failures into a one-line reason and exit code 1. Errors go to the writer given to Run,
 * while the result lines of publish and keygen go to standard output.
 */
namespace Ashgrove.ContentBuild;

/// <summary>The command line: "build &lt;source&gt; &lt;output&gt; [--state &lt;file&gt;]", "publish &lt;source&gt; &lt;releases&gt; --version V [options]" or "keygen --out &lt;folder&gt;".</summary>
public static class Program
{
    public const int ExitOk = 0;
    /// <summary>
    /// The command line was well formed but the command failed; returned by Guarded.
    /// </summary>
    public const int ExitBadInput = 1;
    /// <summary>
    /// The command line itself was wrong, or empty, and no command was started.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>
    /// Plain text, not built from the code: a changed default, such as PublishOptions.Platform,
    /// must be changed here as well.
    /// </summary>
    private const string Usage = """
        usage: ContentBuild build <source> <output> [--state <file>]
          <source>        the content source folder (scripts/, assets/, scenes/, packs.json)
          <output>        receives StreamingAssets/ and Resources/
          --state <file>  where the build remembers its inputs (default: <output>/.contentbuild-state.json)
        usage: ContentBuild publish <source> <releases> --version <main.minor.patch | code> [options]
          <releases>          the update service's releases folder (created when missing)
          --platform <name>   android (default), ios, osx or windows
          --inner             publish into the inner area (cn/), manifest without checksum
          --client-ver <code> gateway client_ver: newest client build's version code
          --update-url <url>  gateway update_url: where that build is obtained
          --profile <json>    gateway profile: the text of a JSON object, or ""
          --sign-key <pem>    sign the release with this ECDSA P-256 private key: writes
                              <manifest>.sha256 and <manifest>.sha256.sig beside the manifest
          --deploy-configs <dir>      write an nginx site (ashgrove-origin.conf) and a Varnish
                                      configuration (ashgrove-cache.vcl) for this releases folder
          --origin <host:port>        where the nginx origin listens (default 127.0.0.1:8088)
          --version-service <host:port>  a version service copy behind the origin (repeatable;
                                      default 127.0.0.1:8090)
        usage: ContentBuild keygen --out <folder>
          makes a release key pair: <folder>/private.pem (owner-only) and <folder>/public.pem
        """;

    public static int Main(string[] args) => Run(args, Console.Error);

    public static int Run(string[] args, TextWriter error)
    {
        // Help is recognized only as the first argument; "build --help" ends as an unknown option.
        // An empty command line prints the same text but counts as a usage error.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            error.WriteLine(Usage);
            return args.Length == 0 ? ExitUsage : ExitOk;
        }
        // These two must branch off before the loop below, which would refuse their options. The
        // command word is cut off, so Publish and KeyGen see only what follows it.
        if (args[0] == "publish") return Publish(args[1..], error);
        if (args[0] == "keygen") return KeyGen(args[1..], error);
        // The word "build" is kept as the first positional, hence the count of 3 below. It need
        // not come first: "--state f build src out" is accepted too.
        var positional = new List<string>();
        string? state = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--state")
            {
                // Steps onto the value, so the loop does not see it as a positional. When the
                // option is repeated, the last one wins.
                if (++i == args.Length) return Fail(error, "--state needs a file");
                state = args[i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                return Fail(error, $"unknown option '{args[i]}'");
            }
            else
            {
                positional.Add(args[i]);
            }
        }
        if (positional.Count != 3 || positional[0] != "build") return Fail(error, "expected: build <source> <output>");

        // The builder is also constructed inside the guard, so a failure there is reported like
        // one from the build.
        return Guarded(error, () =>
        {
            new ContentBuilder(positional[1], positional[2], state) { Progress = error }.Build();
        });
    }

    /// <summary>
    /// Fills a PublishOptions while reading the arguments. Options and positionals may be mixed in
    /// any order, because the required ones are checked after the loop.
    /// </summary>
    private static int Publish(string[] args, TextWriter error)
    {
        var positional = new List<string>();
        var options = new PublishOptions();
        string? version = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }
            // The one option without a value; it is handled before the step below, which would
            // otherwise swallow the next argument.
            if (arg == "--inner")
            {
                options.Inner = true;
                continue;
            }
            // Checked before a value is taken, so a mistyped option at the end is called unknown
            // rather than said to need a value. Keep this list and the switch in step: a name
            // added only here would fall into the default case and be parsed as a client version
            // code.
            if (arg is not ("--version" or "--platform" or "--client-ver" or "--update-url" or "--profile" or "--sign-key" or "--deploy-configs" or "--origin" or "--version-service")) return Fail(error, $"unknown option '{arg}'");
            if (++i == args.Length) return Fail(error, $"{arg} needs a value");
            string value = args[i];
            switch (arg)
            {
                case "--version": version = value; break;
                case "--platform": options.Platform = value; break;
                case "--update-url": options.UpdateUrl = value; break;
                case "--profile": options.Profile = value; break;
                case "--sign-key": options.SignKeyFile = value; break;
                case "--deploy-configs": options.DeployConfigsFolder = value; break;
                case "--origin": options.Deploy.Origin = value; break;
                // Adds to a list, so each use counts; for the other options a later value replaces
                // the earlier one.
                case "--version-service": options.Deploy.VersionServices.Add(value); break;
                default:
                    // Reached for --client-ver. NumberStyles.None takes digits only: "42" passes,
                    // while "-5", "+5", " 5" and values beyond int are refused.
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int client))
                        return Fail(error, $"--client-ver needs a version code, got '{value}'");
                    options.ClientVersionCode = client;
                    break;
            }
        }
        if (positional.Count != 2) return Fail(error, "expected: publish <source> <releases> --version <version>");
        if (version == null) return Fail(error, "publish needs --version");
        return Guarded(error, () =>
        {
            // Parsed inside the guard, so a malformed version gives exit code 1 without the usage
            // text. "1.2.3" becomes 1 * 10000 + 2 * 100 + 3 = 10203.
            options.VersionCode = PublishOptions.ParseVersion(version);
            var result = new ContentPublisher(positional[0], positional[1], options).Publish();
            Console.Out.WriteLine($"published {result.VersionCode}: {result.ManifestPath}, {result.FileCount} files, {result.Added.Count} new");
        });
    }

    private static int KeyGen(string[] args, TextWriter error)
    {
        // The form is exact: the option, then the folder, and nothing else.
        if (args.Length != 2 || args[0] != "--out") return Fail(error, "expected: keygen --out <folder>");
        return Guarded(error, () =>
        {
            ReleaseSigning.MakeKeyPair(args[1]);
            Console.Out.WriteLine($"release key pair written: {Path.Combine(args[1], ReleaseSigning.PrivateKeyFile)} (keep it secret), {Path.Combine(args[1], ReleaseSigning.PublicKeyFile)}");
        });
    }

    // Bad input and unreadable files end a command with the reason and exit code 1.
    private static int Guarded(TextWriter error, Action command)
    {
        // Missing files and folders are covered, since their exceptions derive from IOException.
        // Other exception types pass through to the caller, so code run here must throw
        // ContentBuildException for bad input.
        try
        {
            command();
            return ExitOk;
        }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"content build: error: {e.Message}");
            return ExitBadInput;
        }
    }

    /// <summary>
    /// Returns the exit code so that a parser can report and leave in one statement.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"content build: {message}");
        error.WriteLine(Usage);
        return ExitUsage;
    }
}
