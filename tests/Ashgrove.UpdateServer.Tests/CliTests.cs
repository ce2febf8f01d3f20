/*
 * Runs the update server's command line inside the test process, with its input, output and error
 * streams replaced by channel-backed readers and writers. The test reads the listening line to
 * learn the address, sends fault commands as input lines and waits for each acknowledgement on the
 * error stream before it makes the next request. Cancelling the token ends the run. A second test
 * checks the exit code and text for wrong arguments.
 */
using System.Net;
using System.Text;
using System.Threading.Channels;

namespace Ashgrove.UpdateServer.Tests;

public sealed class CliTests
{
    private const string FetchQuery = "/api/ver/fetch?channel_id=kvmp&platform_id=android&client_id=1&time=1";

    [Fact]
    public async Task The_program_prints_one_listening_line_serves_takes_fault_commands_and_stops_on_cancel()
    {
        using var releases = new TestReleases();
        var input = new LineChannelReader();
        var output = new LineChannelWriter();
        var error = new LineChannelWriter();
        using var stop = new CancellationTokenSource();
        // Limits every wait on the program, so a missing line fails the test after 30 seconds
        // instead of hanging it.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));

        // Port 0 lets the system choose a free port, so the real number is known only from the
        // printed line. The task is not awaited here because it runs until stop is cancelled.
        var run = UpdateServerCli.RunAsync(["--releases", releases.Folder, "--port", "0"], input, output, error, stop.Token);
        var line = await output.Lines.ReadAsync(bound.Token);
        Assert.Matches(@"^listening on http://127\.0\.0\.1:[1-9][0-9]*$", line);
        var baseUrl = line["listening on ".Length..];
        using var http = new HttpClient();
        using (var ok = await http.GetAsync(baseUrl + FetchQuery, bound.Token))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        input.Send("fault status=418,path=/api/ver/fetch");
        // Reading the acknowledgement first ensures the fault is in force before the next request
        // is sent.
        Assert.StartsWith("fault added: status 418", await error.Lines.ReadAsync(bound.Token));
        using (var teapot = await http.GetAsync(baseUrl + FetchQuery, bound.Token))
            Assert.Equal(418, (int)teapot.StatusCode);
        input.Send("clear");
        Assert.Equal("faults cleared", await error.Lines.ReadAsync(bound.Token));
        using (var ok = await http.GetAsync(baseUrl + FetchQuery, bound.Token))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        await stop.CancelAsync();
        // Cancellation counts as a normal end: the run returns 0 and does not throw.
        Assert.Equal(0, await run.WaitAsync(bound.Token));
        // Quiet by default: nothing per request on either stream.
        Assert.False(output.Lines.TryRead(out var extra), $"unexpected output: {extra}");
        Assert.False(error.Lines.TryRead(out var noise), $"unexpected error output: {noise}");
    }

    [Fact]
    public async Task A_usage_error_exits_with_2_and_the_usage()
    {
        var error = new StringWriter();

        // A port is given but the required releases folder is not, so the call returns without
        // starting a server or waiting for cancellation.
        var code = await UpdateServerCli.RunAsync(["--port", "1"], TextReader.Null, TextWriter.Null, error, CancellationToken.None);

        Assert.Equal(2, code);
        Assert.Contains("--releases DIR is required", error.ToString());
        Assert.Contains("usage:", error.ToString());
    }

    /// <summary>Standard input fed line by line by the test.</summary>
    private sealed class LineChannelReader : TextReader
    {
        private readonly Channel<string> lines_ = Channel.CreateUnbounded<string>();

        public void Send(string line) => lines_.Writer.TryWrite(line);

        /// <summary>
        /// Waits while no line is queued and does not report end of input, since the channel is not
        /// completed; cancelling the token ends the wait with an exception.
        /// </summary>
        public override async ValueTask<string?> ReadLineAsync(CancellationToken cancellationToken) =>
            await lines_.Reader.ReadAsync(cancellationToken);
    }

    /// <summary>Standard output as a stream of whole lines.</summary>
    private sealed class LineChannelWriter : TextWriter
    {
        private readonly StringBuilder pending_ = new();
        private readonly Channel<string> lines_ = Channel.CreateUnbounded<string>();

        public override Encoding Encoding => Encoding.UTF8;

        public ChannelReader<string> Lines => lines_.Reader;

        /// <summary>
        /// The base TextWriter passes its other Write and WriteLine forms down to this one, so
        /// overriding it captures all text. A line is published only at its newline; text without
        /// one stays in pending_.
        /// </summary>
        public override void Write(char value)
        {
            // Writes may come from different threads, and the builder is not made for that.
            lock (pending_)
            {
                if (value == '\n')
                {
                    // Removes the carriage return that a Windows line ending leaves before the
                    // newline.
                    lines_.Writer.TryWrite(pending_.ToString().TrimEnd('\r'));
                    pending_.Clear();
                }
                else
                {
                    pending_.Append(value);
                }
            }
        }
    }
}
