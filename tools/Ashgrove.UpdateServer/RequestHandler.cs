using Microsoft.AspNetCore.Http.Features;

namespace Ashgrove.UpdateServer;

/// <summary>Answers one request: faults first, then the gateway or the content tree.</summary>
internal sealed class RequestHandler(
    Func<FaultSet> faults, RequestLog log, GatewayAnswers gateway, string contentRoot, TextWriter? verbose, CancellationToken stopping)
{
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var (latency, fault) = faults().Select(path);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var status = 0;
        var progress = new BodyProgress();
        try
        {
            if (latency > 0)
                await Task.Delay(latency, cancel.Token).ConfigureAwait(false);
            var reply = fault?.Kind switch
            {
                FaultKind.Status => Reply.Text(fault.StatusCode, $"injected status {fault.StatusCode}"),
                FaultKind.InvalidJson => Reply.BrokenJson(),
                _ => Route(context, path),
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
            var entry = new RequestLogEntry(request.Method, path, request.QueryString.Value ?? "", status, progress.Sent, fault?.Kind, progress.Completed);
            log.Add(entry);
            verbose?.WriteLine(
                $"{entry.Method} {entry.Path}{entry.Query} {entry.Status} {entry.Bytes} bytes"
                + (entry.Fault is { } kind ? $" fault {kind}" : "")
                + (entry.Completed ? "" : " incomplete"));
        }
    }

    private Reply Route(HttpContext context, string path)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            return Reply.Text(405, "only GET and HEAD are served") with { Header = ("Allow", "GET, HEAD") };
        if (path == GatewayAnswers.FetchPath)
            return gateway.Fetch(request.Query);
        if (path == GatewayAnswers.GetPath)
            return gateway.Get(request.Query);
        if (path.StartsWith(ContentFiles.Prefix, StringComparison.Ordinal))
        {
            var rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path;
            if (ContentFiles.Resolve(contentRoot, rawTarget, path) is { } file)
                return Reply.File(file);
        }
        return Reply.Text(404, "not found");
    }
}
