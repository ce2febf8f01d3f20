namespace Ashgrove.Engine.Networking;

/// <summary>A sent request as an operation a routine can wait for; done on the main thread in a later frame.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void SetDownloadProgress(float p) => progress = p;
}
