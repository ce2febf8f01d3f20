using System.Buffers;
using System.Net.Sockets;
using System.Text;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop;

/// <summary>
/// One client connection of the release service: reads request heads, answers each, and keeps the
/// connection for the next request while the client wants it.
/// </summary>
internal static class ReleaseConnection
{
    private const int MaxHead = 16 * 1024;
    private const int ChunkSize = 64 * 1024;

    // Longer than the client's own pooled-connection idle time, so that the client ends idle connections first.
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromMinutes(2);

    private static ReadOnlySpan<byte> HeadEnd => "\r\n\r\n"u8;

    public static async Task ServeAsync(Socket socket, ReleaseService service, CancellationToken stopping)
    {
        NetworkStream opened;
        try
        {
            socket.NoDelay = true;
            opened = new NetworkStream(socket, ownsSocket: true);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // Closed before it was served: the client went away, or the service is stopping.
            socket.Dispose();
            return;
        }
        await using var stream = opened;
        var buffer = new byte[MaxHead];
        int filled = 0;
        try
        {
            while (true)
            {
                int end;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(stopping))
                {
                    idle.CancelAfter(IdleTimeout);
                    while ((end = buffer.AsSpan(0, filled).IndexOf(HeadEnd)) < 0)
                    {
                        if (filled == buffer.Length)
                        {
                            await WriteAsync(stream, null, ReleaseReply.Text(431, "request head too large"), keepAlive: false, stopping).ConfigureAwait(false);
                            return;
                        }
                        int read = await stream.ReadAsync(buffer.AsMemory(filled), idle.Token).ConfigureAwait(false);
                        if (read == 0)
                            return;
                        filled += read;
                    }
                }

                var head = RequestHead.Parse(buffer.AsSpan(0, end));
                if (head == null)
                {
                    await WriteAsync(stream, null, ReleaseReply.Text(400, "bad request"), keepAlive: false, stopping).ConfigureAwait(false);
                    return;
                }
                var reply = service.Answer(head.Method, head.Target, head.Path, head.HasQueryKey);
                // A body is never read, so the bytes after this head are not the next request.
                bool keepAlive = head.KeepAlive && !head.HasBody;
                if (!await WriteAsync(stream, head, reply, keepAlive, stopping).ConfigureAwait(false) || !keepAlive)
                    return;

                int used = end + HeadEnd.Length;
                buffer.AsSpan(used, filled - used).CopyTo(buffer);
                filled -= used;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, stayed idle too long, or the service is stopping.
        }
    }

    /// <summary>Writes one answer; false when the connection cannot go on (the body came out short).
    /// <paramref name="request"/> is null when the request could not be read.</summary>
    private static async Task<bool> WriteAsync(NetworkStream stream, RequestHead? request, ReleaseReply reply, bool keepAlive, CancellationToken cancellationToken)
    {
        Stream body;
        try
        {
            body = reply.OpenBody();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Removed between the look-up and the open.
            reply = ReleaseService.NotFound();
            body = reply.OpenBody();
        }
        await using (body.ConfigureAwait(false))
        {
            bool sendBody = request == null || !ReleaseService.IsMethod(request.Method, "HEAD");
            int status = reply.Status;
            // A file can change between the look-up and the open; what is announced is what was opened.
            long offset = 0, length = body.Length;
            var head = new StringBuilder();
            if (body is FileStream file && status == 200)
            {
                var (tag, modified) = ReleaseRange.Validators(file);
                head.Append("Accept-Ranges: bytes\r\n")
                    .Append("ETag: ").Append(tag).Append("\r\n")
                    .Append("Last-Modified: ").Append(ReleaseRange.HttpDate(modified)).Append("\r\n");
                // Ranges are defined for GET only; HEAD describes the whole file.
                if (sendBody && request?.Range != null)
                {
                    var range = ReleaseRange.Select(request.Range, request.IfRange, tag, length);
                    if (range.ContentRange is { } contentRange)
                        head.Append("Content-Range: ").Append(contentRange).Append("\r\n");
                    if (range.Status == 416)
                        return await WriteRefusedRangeAsync(stream, head, keepAlive, cancellationToken).ConfigureAwait(false);
                    (status, offset, length) = (range.Status, range.Offset, range.Length);
                }
            }
            var headBytes = Head(status, reply.ContentType, length, reply.Header, head, keepAlive);

            if (reply.Bytes is { } bytes)
            {
                // Small answers go out in one write.
                var whole = sendBody ? [.. headBytes, .. bytes] : headBytes;
                await stream.WriteAsync(whole, cancellationToken).ConfigureAwait(false);
                return true;
            }
            await stream.WriteAsync(headBytes, cancellationToken).ConfigureAwait(false);
            if (!sendBody)
                return true;
            if (offset > 0)
                body.Seek(offset, SeekOrigin.Begin);
            return await CopyAsync(body, stream, length, cancellationToken).ConfigureAwait(false);
        }
    }

    private static async Task<bool> WriteRefusedRangeAsync(NetworkStream stream, StringBuilder fileHeaders, bool keepAlive, CancellationToken cancellationToken)
    {
        var refusal = ReleaseReply.Text(416, "range not satisfiable");
        var bytes = refusal.Bytes!;
        var head = Head(416, refusal.ContentType, bytes.Length, null, fileHeaders, keepAlive);
        await stream.WriteAsync((byte[])[.. head, .. bytes], cancellationToken).ConfigureAwait(false);
        return true;
    }

    private static byte[] Head(int status, string contentType, long length, (string Name, string Value)? extra, StringBuilder more, bool keepAlive)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n")
            .Append("Content-Type: ").Append(contentType).Append("\r\n")
            .Append("Content-Length: ").Append(length).Append("\r\n")
            .Append(more);
        if (extra is var (name, value))
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        if (!keepAlive)
            head.Append("Connection: close\r\n");
        head.Append("\r\n");
        return Encoding.ASCII.GetBytes(head.ToString());
    }

    private static async Task<bool> CopyAsync(Stream body, NetworkStream stream, long length, CancellationToken cancellationToken)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long sent = 0;
            while (sent < length)
            {
                int read = await body.ReadAsync(chunk.AsMemory(0, (int)Math.Min(ChunkSize, length - sent)), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                    return false; // the file shrank: the announced length cannot be met
                await stream.WriteAsync(chunk.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                sent += read;
            }
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        416 => "Range Not Satisfiable",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
