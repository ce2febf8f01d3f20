/*
 * Turns the command line into an exit code: 2 with the error and usage on standard error when
 * parsing gives no options, 0 after printing help or version, otherwise the result of
 * DesktopApp.Run. Help wins when both are asked for.
 */
using Ashgrove.Engine;

namespace Ashgrove.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Ashgrove.Desktop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(DesktopOptions.Help);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(DesktopVersion.Text(DesktopVersion.DataDir(options)));
            return 0;
        }
        return new DesktopApp(options).Run();
    }
}
