using System.Buffers;
using System.Net.Sockets;
using Ashgrove.Shell.Update;
using Microsoft.AspNetCore.Connections.Features;

namespace Ashgrove.UpdateServer;

/// <summary>Writes a reply's headers and body, applying a body fault on the way.</summary>
internal static class ReplyWriter
{
    private const int ChunkSize = 64 * 1024;

    // A flush hands the bytes to the server's output queue, not to the socket; this gives them
    // time to reach the client before the connection is cut, so that the cut strikes mid-body.
    private static readonly TimeSpan SendGrace = TimeSpan.FromMilliseconds(50);

    /// <summary>Writes the answer, recording in <paramref name="progress"/> the body bytes written
    /// and whether the answer ended normally.</summary>
    public static async Task WriteAsync(
        HttpContext context, ReleaseReply reply, FaultRule? fault, BodyProgress progress, CancellationToken cancellationToken)
    {
        var response = context.Response;
        response.StatusCode = reply.Status;
        response.ContentType = reply.ContentType;
        if (reply.Header is var (name, value))
            response.Headers[name] = value;

        await using var body = reply.OpenBody();
        // A file can change between the look-up and the open; the length announced is what was opened.
        var length = body.Length;
        if (reply.FilePath != null && reply.Status == StatusCodes.Status200OK)
        {
            var part = ContentRange.Apply(context, new FileInfo(reply.FilePath), length);
            response.StatusCode = part.Status;
            progress.Status = part.Status;
            body.Seek(part.From, SeekOrigin.Begin);
            length = part.Length;
        }
        response.ContentLength = length;
        response.Headers.CacheControl = CachePolicy.For(context.Request.Path.Value ?? "/", response.StatusCode);
        if (HttpMethods.IsHead(context.Request.Method))
        {
            progress.Completed = true;
            return;
        }

        var strikesAt = fault?.Kind is FaultKind.Cut or FaultKind.Reset or FaultKind.Stall
            ? Math.Min(fault.AfterBytes, length)
            : -1;
        var corruptFrom = fault?.Kind == FaultKind.Corrupt ? fault.AfterBytes : long.MaxValue;
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            while (true)
            {
                var sent = progress.Sent;
                if (sent == strikesAt)
                {
                    strikesAt = -1;
                    await response.StartAsync(cancellationToken).ConfigureAwait(false);
                    await response.Body.FlushAsync(cancellationToken).ConfigureAwait(false);
                    switch (fault!.Kind)
                    {
                        case FaultKind.Cut:
                        case FaultKind.Reset:
                            await Task.Delay(SendGrace, cancellationToken).ConfigureAwait(false);
                            Close(context, reset: fault.Kind == FaultKind.Reset);
                            return;
                        case FaultKind.Stall:
                            await Task.Delay(fault.Milliseconds == 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(fault.Milliseconds),
                                cancellationToken).ConfigureAwait(false);
                            break;
                    }
                }
                if (sent == length)
                {
                    progress.Completed = true;
                    return;
                }

                var end = strikesAt >= 0 ? strikesAt : length;
                var want = (int)Math.Min(ChunkSize, end - sent);
                var read = await body.ReadAtLeastAsync(buffer.AsMemory(0, want), want, throwOnEndOfStream: false, cancellationToken)
                    .ConfigureAwait(false);
                if (read == 0)
                {
                    // The file shrank under us: the announced length cannot be met.
                    context.Abort();
                    return;
                }
                for (var i = 0; i < read; i++)
                {
                    if (sent + i >= corruptFrom)
                        buffer[i] ^= 0xFF;
                }
                await response.Body.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                progress.Sent = sent + read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The server's own abort may end the stream either way; the socket is closed here so that a
    // cut is a clean end of stream (FIN, read as a short body) and a reset is RST (read as an error).
    private static void Close(HttpContext context, bool reset)
    {
        var socket = context.Features.Get<IConnectionSocketFeature>()?.Socket;
        try
        {
            if (socket != null && reset)
            {
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
            else
            {
                socket?.Shutdown(SocketShutdown.Send);
            }
        }
        catch (ObjectDisposedException)
        {
        }
        catch (SocketException)
        {
        }
        context.Abort();
    }
}
