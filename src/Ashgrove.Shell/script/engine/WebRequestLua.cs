/*
 * Binds the whole path of a web request for Lua: the request, the operation returned while it
 * runs, the handler that holds the answer, and the result enum. A script creates a request, sets
 * its headers, body and timeout, sends it and yields on the operation. It then checks result and
 * error before reading downloadHandler.text or data.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Networking;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// <c>local op = req:SendWebRequest(); coroutine.yield(op)</c> waits in a script routine until the
/// answer is in. A request holds its transport until Dispose; scripts should call it when done.
/// </summary>
public static class WebRequestLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<WebRequestResult>("WebRequest.Result");
        // Both views of the answer are read-only.
        lua.Class<DownloadHandler>("DownloadHandler")
            .Property("text", d => d.text)
            .Property("data", d => d.data);
        // AsyncOperation supplies the inherited members; webRequest leads back to the request, so
        // a script holding just the operation can still reach the answer.
        lua.Class<WebRequestAsyncOperation>("WebRequestAsyncOperation")
            .Base<AsyncOperation>()
            .Property("webRequest", o => o.webRequest);
        // Settings have setters, while progress and outcome are read-only. Post tells its
        // two-argument forms apart by the second value, a string body or a WebForm.
        // downloadedBytes is cast to long, so scripts receive it as a signed number.
        lua.Class<WebRequest>("WebRequest")
            .Constructor((string url) => new WebRequest(url))
            .Constructor((string url, string method) => new WebRequest(url, method))
            .Static("Get", (string url) => WebRequest.Get(url))
            .Static("Post", (string url, string body) => WebRequest.Post(url, body))
            .Static("Post", (string url, string body, string contentType) => WebRequest.Post(url, body, contentType))
            .Static("Post", (string url, WebForm form) => WebRequest.Post(url, form))
            .Property("url", r => r.url, (r, v) => r.url = v)
            .Property("method", r => r.method, (r, v) => r.method = v)
            .Property("uploadData", r => r.uploadData, (r, v) => r.uploadData = v)
            .Property("contentType", r => r.contentType, (r, v) => r.contentType = v)
            .Property("uploadHandler", r => r.uploadHandler, (r, v) => r.uploadHandler = v)
            .Property("timeout", r => r.timeout, (r, v) => r.timeout = v)
            .Property("isDone", r => r.isDone)
            .Property("result", r => r.result)
            .Property("error", r => r.error)
            .Property("responseCode", r => r.responseCode)
            .Property("downloadProgress", r => r.downloadProgress)
            .Property("downloadedBytes", r => (long)r.downloadedBytes)
            .Property("downloadHandler", r => r.downloadHandler)
            .Method("SetRequestHeader", (WebRequest r, string name, string value) => r.SetRequestHeader(name, value))
            .Method("GetResponseHeader", (WebRequest r, string name) => r.GetResponseHeader(name))
            .Method("SendWebRequest", (WebRequest r) => r.SendWebRequest())
            .Method("Abort", (WebRequest r) => r.Abort())
            .Method("Dispose", (WebRequest r) => r.Dispose());
    }
}
