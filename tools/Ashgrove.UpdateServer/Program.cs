/*
 * Turns interrupt and terminate signals into cancellation of one token, and runs UpdateServerCli
 * with that token and the console streams; its result becomes the exit code.
 */
using System.Runtime.InteropServices;

namespace Ashgrove.UpdateServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var stop = new CancellationTokenSource();
        // Ctrl+C and SIGTERM stop the server cleanly instead of killing the process mid-answer.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return await UpdateServerCli.RunAsync(args, Console.In, Console.Out, Console.Error, stop.Token);

        void Stop(PosixSignalContext context)
        {
            // Suppresses the default handling, which would end the process before RunAsync could
            // return.
            context.Cancel = true;
            stop.Cancel();
        }
    }
}
