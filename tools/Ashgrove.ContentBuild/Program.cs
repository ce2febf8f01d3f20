namespace Ashgrove.ContentBuild;

/// <summary>The command line: "build &lt;source&gt; &lt;output&gt; [--state &lt;file&gt;]".</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadInput = 1;
    public const int ExitUsage = 2;

    private const string Usage = """
        usage: ContentBuild build <source> <output> [--state <file>]
          <source>        the content source folder (scripts/, assets/, scenes/, packs.json)
          <output>        receives StreamingAssets/ and Resources/
          --state <file>  where the build remembers its inputs (default: <output>/.contentbuild-state.json)
        """;

    public static int Main(string[] args) => Run(args, Console.Error);

    public static int Run(string[] args, TextWriter error)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            error.WriteLine(Usage);
            return args.Length == 0 ? ExitUsage : ExitOk;
        }
        var positional = new List<string>();
        string? state = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--state")
            {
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

        try
        {
            new ContentBuilder(positional[1], positional[2], state) { Progress = error }.Build();
            return ExitOk;
        }
        catch (ContentBuildException e)
        {
            error.WriteLine($"content build: error: {e.Message}");
            return ExitBadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"content build: error: {e.Message}");
            return ExitBadInput;
        }
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"content build: {message}");
        error.WriteLine(Usage);
        return ExitUsage;
    }
}
