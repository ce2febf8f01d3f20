/*
 * Checks what WebRequest puts on the wire for forms, raw bytes and files. The server answers "ok"
 * to everything, and the tests examine the request that it recorded. Send does the common work: it
 * starts the request, steps frames until it is done, demands success and returns the recorded
 * request. It expects exactly one request on the server, so a test can call it only once.
 */
using System.Text;
using Ashgrove.Engine.Networking;

namespace Ashgrove.Engine.Tests.Networking;

/// <summary>Posts of forms, raw bytes and files, as a real HTTP server receives them.</summary>
public class WebRequestUploadTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestHttpServer server = new((_, s) => TestHttpServer.Respond(s, 200, "ok"));
    /// <summary>
    /// Each test gets a directory of its own, as xUnit creates a new instance per test; Dispose
    /// deletes it with its files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ashgrove-upload-").FullName;

    public WebRequestUploadTests() => Log.ToConsole = false;

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>Sends the request, steps frames until it is done and answers what the server got.</summary>
    private TestHttpServer.Request Send(WebRequest request)
    {
        var op = request.SendWebRequest();
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!op.isDone && DateTime.UtcNow < end)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(op.isDone, "the request did not finish");
        Assert.True(request.result == WebRequestResult.Success, request.error);
        // The server records a request before answering it, so it is sure to be here once the
        // answer has come. The lock is the one that the server's tasks use when adding.
        lock (server.Requests) return Assert.Single(server.Requests);
    }

    [Fact]
    public void A_form_of_text_fields_is_sent_url_encoded()
    {
        var form = new WebForm();
        form.AddField("name", "a b&c=é+");
        form.AddField("level", 7);
        form.AddField("empty", "");
        using var request = WebRequest.Post(server.Url("/form"), form);

        var got = Send(request);

        Assert.Equal("POST", got.Method);
        Assert.Equal("application/x-www-form-urlencoded", got.Headers["Content-Type"]);
        // A space becomes %20 and not "+", a real "+" becomes %2B, and "é" becomes its two UTF-8
        // bytes. The empty field keeps its name and equals sign.
        Assert.Equal("name=a%20b%26c%3D%C3%A9%2B&level=7&empty=", got.BodyText);
        Assert.False(form.containsFiles);
    }

    [Fact]
    public void A_form_with_a_file_is_sent_as_multipart_parts_in_order()
    {
        var form = new WebForm();
        form.AddField("player", "Wren");
        // Contains a line break, a zero and 0xFF, which would be damaged if the part were handled
        // as text or split at line ends.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x00, 0xFF];
        form.AddBinaryData("shot", png, "shot.png", "image/png");
        // Given no file name or type, so the expected body below shows the defaults: file.dat and
        // application/octet-stream.
        form.AddBinaryData("blob", [1, 2, 3]);
        using var request = WebRequest.Post(server.Url("/upload"), form);

        var got = Send(request);

        // Taken from the form, because the expected body can only be built with the boundary that
        // was really used.
        var b = form.boundary;
        Assert.Matches("^ashgrove-[A-Za-z0-9]{32}$", b);
        Assert.Equal($"multipart/form-data; boundary={b}", got.Headers["Content-Type"]);
        var expected = new MemoryStream();
        void Text(string s) => expected.Write(Encoding.UTF8.GetBytes(s));
        Text($"--{b}\r\nContent-Disposition: form-data; name=\"player\"\r\nContent-Type: text/plain; charset=utf-8\r\n\r\nWren\r\n");
        Text($"--{b}\r\nContent-Disposition: form-data; name=\"shot\"; filename=\"shot.png\"\r\nContent-Type: image/png\r\n\r\n");
        expected.Write(png);
        Text($"\r\n--{b}\r\nContent-Disposition: form-data; name=\"blob\"; filename=\"file.dat\"\r\nContent-Type: application/octet-stream\r\n\r\n");
        expected.Write([1, 2, 3]);
        // The closing boundary has two more dashes after it; without them a receiver would wait
        // for another part.
        Text($"\r\n--{b}--\r\n");
        Assert.Equal(expected.ToArray(), got.Body);
        Assert.Equal(got.Body.Length.ToString(), got.Headers["Content-Length"]);
    }

    /// <summary>
    /// With null the handler's own type is sent; with "text/csv" the request's type wins over the
    /// handler's.
    /// </summary>
    [Theory]
    [InlineData(null, "application/x-thing")]
    [InlineData("text/csv", "text/csv")]
    public void Raw_bytes_are_sent_exactly_with_the_handlers_type_unless_the_request_names_one(string? requestType, string sentType)
    {
        byte[] bytes = [0, 1, 0xFE, 0xFF, (byte)'\r', (byte)'\n', 0x7F];
        using var request = new WebRequest(server.Url("/raw"), "PUT")
        {
            uploadHandler = new UploadHandlerRaw(bytes, "application/x-thing"),
            contentType = requestType,
        };

        var got = Send(request);

        Assert.Equal("PUT", got.Method);
        Assert.Equal(sentType, got.Headers["Content-Type"]);
        Assert.Equal(bytes, got.Body);
    }

    [Fact]
    public void A_files_bytes_are_streamed_from_disk()
    {
        var path = Path.Combine(dir, "save.bin");
        // Comes to 3,145,745 bytes. The odd 17 makes the last block a partial one, where a copying
        // loop is likeliest to lose data.
        var bytes = new byte[3 * 1024 * 1024 + 17];
        // The fixed seed gives the same bytes in every run, so a failure can be repeated.
        new Random(19).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        using var request = new WebRequest(server.Url("/file"), "POST") { uploadHandler = new UploadHandlerFile(path) };
        request.SetRequestHeader("X-Save", "slot-1");

        var got = Send(request);

        Assert.Equal("application/octet-stream", got.Headers["Content-Type"]);
        Assert.Equal(bytes.Length.ToString(), got.Headers["Content-Length"]);
        Assert.Equal("slot-1", got.Headers["X-Save"]);
        Assert.Equal(bytes, got.Body);
        // The handler offers no byte array, as the content goes from disk to the connection
        // without being held here.
        Assert.Null(request.uploadHandler!.data);
    }

    [Fact]
    public void A_missing_file_ends_the_request_with_an_error_naming_it()
    {
        var path = Path.Combine(dir, "gone.bin");
        // Creating the handler does not look for the file; its absence shows only when the request
        // is sent.
        using var request = new WebRequest(server.Url("/file"), "POST") { uploadHandler = new UploadHandlerFile(path) };

        var op = request.SendWebRequest();
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < end) host.Step();

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains($"Cannot read file {path}", request.error);
        // The file is found missing before anything reaches the server, so no half-sent request is
        // recorded.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Bad_form_input_is_refused_at_once()
    {
        var form = new WebForm();
        // Assert.Throws wants this exact type, so a derived ArgumentNullException would not pass
        // for an empty name.
        Assert.Throws<ArgumentException>(() => form.AddField("", "x"));
        Assert.Throws<ArgumentNullException>(() => form.AddBinaryData("f", null!));
        Assert.Throws<ArgumentException>(() => new UploadHandlerFile(""));
        // The refused calls must leave no partial field behind in the form.
        Assert.Empty(form.data);
    }
}
