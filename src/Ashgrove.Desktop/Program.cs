using Ashgrove.Engine;

namespace Ashgrove.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost(logToConsole: true);
        Log.Info("Ashgrove headless host");
        host.Step(60);
        return 0;
    }
}
