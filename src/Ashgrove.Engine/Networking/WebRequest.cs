using System.Net.Http.Headers;
using System.Text;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Networking;

/// <summary>
/// One HTTP GET or POST (or a read of a file:// URL or a plain path, as the streaming folder is
/// read on Android). <see cref="SendWebRequest"/> starts the transfer on the transport's threads
/// and returns an operation that completes on the main thread in a later frame; the result
/// fields are set when it is done. Never blocks the calling thread.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly List<(string Name, string Value)> headers = new();
    private readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? abort;
    private WebRequestAsyncOperation? operation;
    private long received;
    private long expected = -1;
    private bool disposed;

    public WebRequest(string url, string method = "GET")
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST of <paramref name="body"/> as is, with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) => new(url, "POST") { uploadData = body, contentType = contentType };

    /// <summary>A POST of the UTF-8 bytes of <paramref name="body"/>.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    /// <summary>A POST of a form's fields, url-encoded or, with files, as multipart form data.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, "POST") { uploadHandler = new UploadHandlerRaw(form.data, form.contentType) };
    }

    public string url { get; set; }

    public string method { get; set; }

    public byte[]? uploadData { get; set; }

    public string? contentType { get; set; }

    /// <summary>The body to send; when set it is sent instead of <see cref="uploadData"/>.</summary>
    public UploadHandler? uploadHandler { get; set; }

    /// <summary>Seconds until the request gives up; 0 means no time-out.</summary>
    public int timeout { get; set; }

    /// <summary>Checks HTTPS server certificates instead of the platform's standard validation.</summary>
    public ServerCertificateValidation? certificateValidation { get; set; }

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, or null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status (200 for a file that was read); 0 while running or when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>Fraction of the answer received; 0 to 1, or 0 while the size is unknown. Readable from any thread.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);

    public DownloadHandler downloadHandler { get; private set; } = new([]);

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a header needs a name", nameof(name));
        headers.Add((name, value ?? ""));
    }

    public string? GetResponseHeader(string name) => responseHeaders.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => responseHeaders;

    /// <summary>Starts the request; sending it twice returns the same operation.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation != null) return operation;
        operation = new WebRequestAsyncOperation(this);
        abort = new CancellationTokenSource();
        int frame = Time.frameCount;
        var world = EngineWorld.Current;
        var token = abort.Token;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await Transfer(token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A malformed header or method must still finish the request, never leave it hanging.
                outcome = new Outcome(WebRequestResult.ConnectionError, 0, e.Message, []);
            }
            world.PostAfter(frame, () => Finish(outcome));
        });
        return operation;
    }

    /// <summary>Stops a running request; it ends with a connection error.</summary>
    public void Abort() => abort?.Cancel();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        abort?.Cancel();
    }

    private void Finish(Outcome o)
    {
        responseCode = o.Code;
        error = o.Error;
        result = o.Result;
        downloadHandler = new DownloadHandler(o.Body);
        isDone = true;
        abort?.Dispose();
        abort = null;
        operation!.SetDownloadProgress(1f);
        operation.Complete();
    }

    private async Task<Outcome> Transfer(CancellationToken aborted)
    {
        using var timer = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, timer.Token);
        var token = linked.Token;
        try
        {
            var local = HttpTransport.LocalPath(url);
            if (local != null) return await ReadFile(local, token).ConfigureAwait(false);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return new Outcome(WebRequestResult.ConnectionError, 0, $"Cannot resolve destination host: '{url}' is not an http, https or file URL", []);
            HttpClient? own = certificateValidation != null ? HttpTransport.Create(certificateValidation) : null;
            try
            {
                return await Send(own ?? HttpTransport.Shared, uri, token).ConfigureAwait(false);
            }
            finally
            {
                own?.Dispose();
            }
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, "Request aborted", []);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, $"Request timeout ({timeout} s)", []);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, Describe(e), []);
        }
        catch (IOException e)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, e.Message, []);
        }
    }

    private async Task<Outcome> Send(HttpClient client, Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(method), uri);
        var upload = uploadHandler;
        if (upload != null || uploadData != null)
        {
            message.Content = upload?.CreateContent() ?? new ByteArrayContent(uploadData!);
            var type = !string.IsNullOrEmpty(contentType) ? contentType : upload?.contentType;
            if (!string.IsNullOrEmpty(type)) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        foreach (var h in response.Headers) responseHeaders[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) responseHeaders[h.Key] = string.Join(", ", h.Value);
        Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
        var body = await ReadBody(await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false), token).ConfigureAwait(false);
        int code = (int)response.StatusCode;
        if (code >= 400)
            return new Outcome(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", body);
        return new Outcome(WebRequestResult.Success, code, null, body);
    }

    private async Task<Outcome> ReadFile(string path, CancellationToken token)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, $"Cannot read file {path}: {e.Message}", []);
        }
        await using (stream.ConfigureAwait(false))
        {
            Interlocked.Exchange(ref expected, stream.Length);
            return new Outcome(WebRequestResult.Success, 200, null, await ReadBody(stream, token).ConfigureAwait(false));
        }
    }

    private async Task<byte[]> ReadBody(Stream s, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }
        return buffer.ToArray();
    }

    private static string Describe(HttpRequestException e) =>
        e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;

    private sealed record Outcome(WebRequestResult Result, long Code, string? Error, byte[] Body);
}
