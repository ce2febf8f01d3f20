/*
 * Runs the server as a console program. RunAsync parses the arguments, starts an UpdateServerHost,
 * prints the bound address and then waits for cancellation, while a background task reads fault
 * commands from the input and applies them to the same host. Results of commands go to the error
 * stream, which leaves the listening line alone on the output. Leaving RunAsync disposes the host,
 * and that stops the server.
 */
namespace Ashgrove.UpdateServer;

/// <summary>The command-line program: start, print the address, take fault commands, stop on cancel.</summary>
public static class UpdateServerCli
{
    /// <summary>Runs until <paramref name="cancellationToken"/> is cancelled. Returns 0, or 2 for
    /// a usage error, or 1 when the server cannot start.</summary>
    public static async Task<int> RunAsync(
        IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        UpdateServerOptions options;
        try
        {
            // Parse also validates, so a missing folder or a bad host ends in the usage error
            // below before a host exists.
            options = UpdateServerOptions.Parse(args, out var helpAsked);
            if (helpAsked)
            {
                await output.WriteLineAsync(UpdateServerOptions.Usage).ConfigureAwait(false);
                return 0;
            }
        }
        catch (FormatException e)
        {
            await error.WriteLineAsync($"Ashgrove.UpdateServer: {e.Message}").ConfigureAwait(false);
            await error.WriteLineAsync(UpdateServerOptions.Usage).ConfigureAwait(false);
            return 2;
        }

        await using var host = new UpdateServerHost();
        try
        {
            var baseUrl = await host.StartAsync(options, cancellationToken).ConfigureAwait(false);
            await output.WriteLineAsync($"listening on {baseUrl}").ConfigureAwait(false);
            // Flushed so that a program reading the address through a pipe gets it now, not when a
            // buffer fills.
            await output.FlushAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            await error.WriteLineAsync($"Ashgrove.UpdateServer: cannot listen: {e.Message}").ConfigureAwait(false);
            return 1;
        }

        // Console input reads block their thread whatever the token says, so commands are read on
        // the side and never hold up the stop; when input ends the server just keeps serving.
        _ = Task.Run(() => ReadCommandsAsync(host, input, error, cancellationToken), CancellationToken.None);
        try
        {
            // This delay can end only by cancellation, so the normal stop arrives as the exception
            // caught below.
            await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
        return 0;
    }

    /// <summary>
    /// Nobody awaits this task, so the exceptions that a stop can cause are absorbed here.
    /// </summary>
    private static async Task ReadCommandsAsync(UpdateServerHost host, TextReader input, TextWriter error, CancellationToken cancellationToken)
    {
        try
        {
            await ReadCommandLinesAsync(host, input, error, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
            // Stopped while a command was being applied.
        }
    }

    private static async Task ReadCommandLinesAsync(UpdateServerHost host, TextReader input, TextWriter error, CancellationToken cancellationToken)
    {
        // A null line means the end of input and finishes the loop; blank lines are skipped.
        while (await input.ReadLineAsync(cancellationToken).ConfigureAwait(false) is { } line)
        {
            var text = line.Trim();
            if (text.Length == 0)
                continue;
            // Commands are case-sensitive, and "clear" must be the whole line once trimmed.
            if (text == "clear")
            {
                host.Faults.Clear();
                await error.WriteLineAsync("faults cleared").ConfigureAwait(false);
            }
            else if (text.StartsWith("fault ", StringComparison.Ordinal))
            {
                // A bad spec is reported and reading goes on, so a typing mistake does not end
                // command input.
                try
                {
                    // For "fault cut=10" the spec parsed is "cut=10". A bare "fault" never gets
                    // here, because trimming removes the space that the prefix needs.
                    var rule = host.Faults.Add(FaultRule.Parse(text["fault ".Length..].Trim()));
                    await error.WriteLineAsync($"fault added: {rule}").ConfigureAwait(false);
                }
                catch (FormatException e)
                {
                    await error.WriteLineAsync($"Ashgrove.UpdateServer: {e.Message}").ConfigureAwait(false);
                }
            }
            else
            {
                await error.WriteLineAsync($"Ashgrove.UpdateServer: unknown command '{text}' (fault SPEC, clear)").ConfigureAwait(false);
            }
        }
    }
}
