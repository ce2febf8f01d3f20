/*
 * Takes each request through fault selection, an optional delay, the choice of a reply and the
 * writing of it, and ends by logging the outcome. Faults that replace the whole answer are settled
 * here, while those that strike the body are handed to ReplyWriter. A BodyProgress object is
 * shared with the writer so that the log entry is right even when writing stops halfway.
 */
using Ashgrove.Shell.Update;
using Microsoft.AspNetCore.Http.Features;

namespace Ashgrove.UpdateServer;

/// <summary>Answers one request: faults first, then the gateway or the content tree.</summary>
internal sealed class RequestHandler(
    Func<FaultSet> faults, RequestLog log, ReleaseService releases, TextWriter? verbose, CancellationToken stopping)
{
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        // The set is fetched anew for each request, so a replaced set takes effect from the next
        // request on.
        var (latency, fault) = faults().Select(path);
        // Either a client disconnect or a server stop ends the waits below, including an endless
        // stall.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        // Stays 0 in the log if the request is cancelled during the latency delay, before a reply
        // is chosen.
        var status = 0;
        var progress = new BodyProgress();
        try
        {
            if (latency > 0)
                await Task.Delay(latency, cancel.Token).ConfigureAwait(false);
            // Status and invalid-JSON faults never consult the releases; with no fault, or with a
            // body fault, the real answer is looked up.
            var reply = fault?.Kind switch
            {
                FaultKind.Status => ReleaseReply.Text(fault.StatusCode, $"injected status {fault.StatusCode}"),
                FaultKind.InvalidJson => BrokenJson,
                _ => releases.Answer(request.Method, context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path, path, request.Query.ContainsKey),
            };
            status = reply.Status;
            await ReplyWriter.WriteAsync(context, reply, fault, progress, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The client went away or the server is stopping: nothing more is owed to this request.
            context.Abort();
        }
        catch (IOException)
        {
            context.Abort();
        }
        finally
        {
            // The writer sets progress.Status when range handling decides the status of a file
            // reply, and that value wins over the reply's own.
            var entry = new RequestLogEntry(request.Method, path, request.QueryString.Value ?? "", progress.Status ?? status, progress.Sent, fault?.Kind, progress.Completed)
            {
                Range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null,
                IfRange = request.Headers.IfRange.Count > 0 ? request.Headers.IfRange.ToString() : null,
            };
            log.Add(entry);
            verbose?.WriteLine(
                $"{entry.Method} {entry.Path}{entry.Query} {entry.Status} {entry.Bytes} bytes"
                + (entry.Fault is { } kind ? $" fault {kind}" : "")
                + (entry.Completed ? "" : " incomplete"));
        }
    }

    /// <summary>A JSON answer broken off in the middle of its first object.</summary>
    private static ReleaseReply BrokenJson => ReleaseReply.Of(200, ReleaseReply.JsonType, "{\"code\":0,\"data\":[{\"client_ver\":\""u8.ToArray());
}
