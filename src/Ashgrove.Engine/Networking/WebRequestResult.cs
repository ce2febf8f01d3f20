namespace Ashgrove.Engine.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the host was unreachable, the connection failed, the certificate was refused, the time-out passed or the request was aborted.</summary>
    ConnectionError = 2,

    /// <summary>An answer with an HTTP status of 400 or above; its body is still readable.</summary>
    ProtocolError = 3,

    DataProcessingError = 4,
}
