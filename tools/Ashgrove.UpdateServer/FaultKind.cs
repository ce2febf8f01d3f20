namespace Ashgrove.UpdateServer;

/// <summary>What an injected fault does to a matching request.</summary>
public enum FaultKind
{
    /// <summary>Waits before answering; combines with one of the other kinds.</summary>
    Latency,
    /// <summary>Answers with a chosen HTTP status instead of the real answer.</summary>
    Status,
    /// <summary>Announces the full Content-Length, sends some bytes, then closes the connection.</summary>
    Cut,
    /// <summary>Sends some bytes, then resets the connection.</summary>
    Reset,
    /// <summary>Sends the full length with the bytes changed.</summary>
    Corrupt,
    /// <summary>Sends the headers and some bytes, then nothing for a while (or until cancelled).</summary>
    Stall,
    /// <summary>Answers with a body that is not valid JSON.</summary>
    InvalidJson,
}
