using System.Buffers;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;

namespace Ashgrove.UpdateServer;

/// <summary>Writes a reply's headers and body, applying a body fault on the way.</summary>
internal static class ReplyWriter
{
    private const int ChunkSize = 64 * 1024;

    // Lets the headers and the bytes before a reset reach the client, so that the reset
    // strikes mid-body rather than before the answer is seen at all.
    private static readonly TimeSpan ResetGrace = TimeSpan.FromMilliseconds(50);

    /// <summary>Returns the body bytes written and whether the answer ended normally.</summary>
    public static async Task<(long Sent, bool Completed)> WriteAsync(
        HttpContext context, Reply reply, FaultRule? fault, CancellationToken cancellationToken)
    {
        var response = context.Response;
        response.StatusCode = reply.Status;
        response.ContentType = reply.ContentType;
        if (reply.Header is var (name, value))
            response.Headers[name] = value;

        await using var body = reply.OpenBody();
        // A file can change between the look-up and the open; the length announced is what was opened.
        var length = body.Length;
        response.ContentLength = length;
        if (HttpMethods.IsHead(context.Request.Method))
            return (0, true);

        var strikesAt = fault?.Kind is FaultKind.Cut or FaultKind.Reset or FaultKind.Stall
            ? Math.Min(fault.AfterBytes, length)
            : -1;
        var corruptFrom = fault?.Kind == FaultKind.Corrupt ? fault.AfterBytes : long.MaxValue;
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long sent = 0;
            while (true)
            {
                if (sent == strikesAt)
                {
                    strikesAt = -1;
                    await response.StartAsync(cancellationToken).ConfigureAwait(false);
                    await response.Body.FlushAsync(cancellationToken).ConfigureAwait(false);
                    switch (fault!.Kind)
                    {
                        case FaultKind.Cut:
                            context.Abort();
                            return (sent, false);
                        case FaultKind.Reset:
                            await Task.Delay(ResetGrace, cancellationToken).ConfigureAwait(false);
                            Reset(context);
                            return (sent, false);
                        case FaultKind.Stall:
                            await Task.Delay(fault.Milliseconds == 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(fault.Milliseconds),
                                cancellationToken).ConfigureAwait(false);
                            break;
                    }
                }
                if (sent == length)
                    return (sent, true);

                var end = strikesAt >= 0 ? strikesAt : length;
                var want = (int)Math.Min(ChunkSize, end - sent);
                var read = await body.ReadAtLeastAsync(buffer.AsMemory(0, want), want, throwOnEndOfStream: false, cancellationToken)
                    .ConfigureAwait(false);
                if (read == 0)
                {
                    // The file shrank under us: the announced length cannot be met.
                    context.Abort();
                    return (sent, false);
                }
                for (var i = 0; i < read; i++)
                {
                    if (sent + i >= corruptFrom)
                        buffer[i] ^= 0xFF;
                }
                await response.Body.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                sent += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A graceful abort ends the stream with FIN, which a client reads as a short body; closing
    // the socket with a zero linger time sends RST instead, which it reads as a reset.
    private static void Reset(HttpContext context)
    {
        var socket = context.Features.Get<IConnectionSocketFeature>()?.Socket;
        if (socket != null)
        {
            try
            {
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
            catch (ObjectDisposedException)
            {
            }
            catch (SocketException)
            {
            }
        }
        context.Abort();
    }
}
