/*
 * Parse walks the arguments once, left to right, and fills an object whose setters are private, so
 * the options stay fixed afterwards. The first bad argument ends the walk with null and a message;
 * on success the error is null. A repeated option overwrites its earlier value. Parse checks each
 * option alone, and DesktopApp.Run checks that a screenshot comes with a frame count. The content
 * folder and key file are tested while parsing, whereas a scene name is looked up only at boot.
 */
namespace Ashgrove.Desktop;

/// <summary>
/// Command-line options of the desktop program, for testing and tooling. The shell itself reads
/// none of them; they only set up the host around it.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// DesktopApp.Run also prints this line when it rejects a screenshot without frames. A new
    /// option needs an entry here, a line in Help and a case in Parse.
    /// </summary>
    public const string Usage =
        "usage: Ashgrove.Desktop [--headless] [--frames N] [--data-dir DIR] [--content DIR] [--platform android] " +
        "[--gateway URL] [--release-key FILE] [--log FILE] [--scene NAME] [--screenshot FILE] [--play-time-seconds N] " +
        "[--help] [--version]";

    /// <summary>What --help prints: the usage line, then one line per option.</summary>
    public const string Help = Usage + """


        Plays Ashgrove; the game itself needs no option. The others are for testing and tooling.

          --headless               run without a window
          --frames N               run N frames and exit 0
          --screenshot FILE        write a PNG after the last of --frames N
          --data-dir DIR           keep preferences, downloaded content and the log in DIR
          --content DIR            read the built-in content from DIR
          --platform android       simulate an Android device
          --gateway URL            use this version gateway instead of the built-in update service
          --release-key FILE       check content releases against this public key
          --log FILE               write the log to FILE
          --scene NAME             open a scene directly
          --play-time-seconds N    a verified minor's daily play time in the publisher stand-in
          --help                   print this text and exit
          --version                print the client and content versions and exit
        """;

    /// <summary>--help: print <see cref="Help"/> and exit 0.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>--version: print the versions and exit 0.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// Selects DesktopApp's own frame loop, so no RaylibHost is created.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Run this many frames and exit 0; null runs until the game quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null keeps the engine's default folder. DesktopVersion looks for downloaded content in the
    /// same place.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// The parent of "StreamingAssets" and "Resources"; null means DesktopApp.DefaultContentDir.
    /// </summary>
    public string? ContentDir { get; private set; }

    public bool Android { get; private set; }

    /// <summary>
    /// Null makes the boot try the local update service; a URL keeps that service from starting.
    /// </summary>
    public string? Gateway { get; private set; }

    /// <summary>A "PUBLIC KEY" PEM that releases must be signed with instead of the built-in key, for
    /// releases published with a key of their own (tests, a staging service); null keeps the built-in key.</summary>
    public string? ReleaseKeyPem { get; private set; }

    /// <summary>
    /// Null puts log.txt in the data folder, so it moves with --data-dir.
    /// </summary>
    public string? LogFile { get; private set; }

    /// <summary>
    /// Loaded in place of the "Launch" scene; if no such scene exists, the boot logs an error and
    /// loads none.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// Needs Frames as well, because the picture is taken after the last frame.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>A verified minor's daily play time in the publisher stand-in, for trying its end; null keeps the usual 90 minutes.</summary>
    public int? PlayTimeSeconds { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as this option's value and moves i past it, so the loop
            // doesn't read it as an option.
            string? Value()
            {
                // A word starting with "--" is left in place: "--log --headless" reports that
                // --log needs a value and doesn't log to a file named "--headless". A single dash
                // is accepted, so "-5" gets through to the caller's own check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--help":
                    // Parsing goes on after this, so a bad argument later on the line still makes
                    // Parse return null.
                    o.ShowHelp = true;
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--frames":
                    // A missing value arrives as null and fails the number check, so Missing isn't
                    // needed here.
                    if (PositiveNumber(arg, Value(), out error) is not int frames) return null;
                    o.Frames = frames;
                    break;
                case "--play-time-seconds":
                    if (PositiveNumber(arg, Value(), out error) is not int seconds) return null;
                    o.PlayTimeSeconds = seconds;
                    break;
                case "--data-dir":
                    if ((o.DataDir = Value()) == null) return Missing(arg, out error);
                    break;
                case "--content":
                    if ((o.ContentDir = Value()) == null) return Missing(arg, out error);
                    // A path that names a file fails this test too.
                    if (!Directory.Exists(o.ContentDir))
                    {
                        error = $"--content: no such folder '{o.ContentDir}'";
                        return null;
                    }
                    break;
                case "--platform":
                    var p = Value();
                    // The match is exact: "Android" is refused, and so is a missing value, which
                    // shows as empty quotes in the message.
                    if (p != "android")
                    {
                        error = $"--platform: only 'android' can be simulated, got '{p}'";
                        return null;
                    }
                    o.Android = true;
                    break;
                case "--gateway":
                    var g = Value();
                    if (g == null || !Uri.TryCreate(g, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"--gateway needs an http(s) URL, got '{g}'";
                        return null;
                    }
                    // The text is kept as typed, not in the form Uri would give it.
                    o.Gateway = g;
                    break;
                case "--release-key":
                    var keyFile = Value();
                    if (keyFile == null) return Missing(arg, out error);
                    // The option holds the PEM text, not the path, so the file isn't read again
                    // after parsing.
                    if ((o.ReleaseKeyPem = ReadPublicKey(keyFile, out error)) == null) return null;
                    break;
                case "--log":
                    if ((o.LogFile = Value()) == null) return Missing(arg, out error);
                    break;
                case "--scene":
                    if ((o.Scene = Value()) == null) return Missing(arg, out error);
                    break;
                case "--screenshot":
                    if ((o.Screenshot = Value()) == null) return Missing(arg, out error);
                    break;
                // A stray value ends up here as well: in "--headless 5" the unknown option is '5'.
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Returns null with a message naming the option, or the number with error cleared.
    /// </summary>
    private static int? PositiveNumber(string option, string? text, out string? error)
    {
        error = null;
        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail; 0 fails the second
        // test, and 2147483648 fails because it doesn't fit an int.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        error = $"{option} needs a positive whole number, got '{text}'";
        return null;
    }

    private static string? ReadPublicKey(string path, out string? error)
    {
        try
        {
            var pem = File.ReadAllText(path);
            // The key is parsed only to prove that it can be read, then disposed;
            // DesktopBoot.Start parses the returned text again for the updater.
            Ashgrove.Shell.Update.ReleaseList.ReadKey(pem, isPrivate: false).Dispose();
            error = null;
            return pem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"--release-key: '{path}' is not usable: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// The result is always null; its type lets a case in Parse set the error and return in one
    /// statement.
    /// </summary>
    private static DesktopOptions? Missing(string option, out string error)
    {
        error = $"{option} needs a value";
        return null;
    }
}
