namespace Ashgrove.UpdateServer;

/// <summary>One served request as the server saw it.</summary>
/// <param name="Method">HTTP method.</param>
/// <param name="Path">Request path, without the query.</param>
/// <param name="Query">Query string including its leading '?', or "".</param>
/// <param name="Status">HTTP status sent (or meant to be sent when the client went away first).</param>
/// <param name="Bytes">Body bytes actually written.</param>
/// <param name="Fault">The fault applied to the body, if any (latency is not listed).</param>
/// <param name="Completed">The whole body was sent and the answer ended normally.</param>
public sealed record RequestLogEntry(
    string Method, string Path, string Query, int Status, long Bytes, FaultKind? Fault, bool Completed)
{
    /// <summary>The request's Range header, or null.</summary>
    public string? Range { get; init; }

    /// <summary>The request's If-Range header, or null.</summary>
    public string? IfRange { get; init; }
}
